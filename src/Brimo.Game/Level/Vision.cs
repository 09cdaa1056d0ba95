using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// Looks along its object's right axis for dangers: every frame a circle is swept from the
/// object's position, without a distance limit, against the colliders on <see cref="visionLayer"/>
/// whose depth lies between −20 and 20. The distance from here to the origin of the object hit
/// (not the hit point) goes to the <see cref="ScreamHandler"/>; nothing seen is +∞.
/// </summary>
public sealed class Vision : Component
{
    private const float MinDepth = -20f, MaxDepth = 20f;

    private PhysicsSystem? _physics;

    /// <summary>Radius of the swept circle, world units.</summary>
    public float visionRadius = 2f;

    public bool enableSpikeDetection = true;

    /// <summary>The layers searched, a bit mask (bit n = layer n): the dangers' layer.</summary>
    public int visionLayer;

    public ScreamHandler? screamHandler;

    protected override void OnFrame()
    {
        _physics ??= Engine.GetSystem<PhysicsSystem>();
        float distance = float.PositiveInfinity;
        var origin = SceneObject.Position2D;
        if (_physics != null && enableSpikeDetection
            && _physics.CircleSweep(origin, visionRadius, SceneObject.Right, float.PositiveInfinity, visionLayer, out var hit, MinDepth, MaxDepth))
        {
            distance = System.Numerics.Vector2.Distance(origin, hit.SceneObject.Position2D);
        }
        if (screamHandler.IsAlive()) screamHandler.SetDistance(distance);
    }
}
