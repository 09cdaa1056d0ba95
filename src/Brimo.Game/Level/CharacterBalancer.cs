using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Level;

/// <summary>
/// Applies a <see cref="CharacterBalancerConfig"/> to the pair on its first frame: each
/// character's force, brake force and speed limit, and the rope's spring (on the vertical
/// character). It runs in the first-frame step, so the values hold before any thrust.
/// </summary>
public sealed class CharacterBalancer : Component
{
    /// <summary>The stats to apply; nothing is applied without one.</summary>
    public CharacterBalancerConfig? stats;

    /// <summary>The vertical character; when empty, the direct child named "Vertical".</summary>
    public SceneObject? playerVertical;

    /// <summary>The horizontal character; when empty, the direct child named "Horizontal".</summary>
    public SceneObject? playerHorizontal;

    protected override void OnFirstFrame()
    {
        if (playerVertical == null) playerVertical = SceneObject.FindChild("Vertical");
        if (playerHorizontal == null) playerHorizontal = SceneObject.FindChild("Horizontal");
        Initialize();
    }

    /// <summary>Overwrites the controllers' and the spring's values with the stats.</summary>
    public void Initialize()
    {
        if (stats == null)
        {
            Log.Warning($"CharacterBalancer on '{Name}' has no stats to apply");
            return;
        }
        var v = playerVertical.IsAlive() ? playerVertical.GetComponent<PlayerController>() : null;
        if (v != null)
        {
            v.force = stats.verticalForce;
            v.brakeForce = stats.verticalBrakeForce;
            v.maxSpeed = stats.maxVerticalSpeed;
        }
        var h = playerHorizontal.IsAlive() ? playerHorizontal.GetComponent<PlayerController>() : null;
        if (h != null)
        {
            h.force = stats.horizontalForce;
            h.brakeForce = stats.horizontalBrakeForce;
            h.maxSpeed = stats.maxHorizontalSpeed;
        }
        var spring = playerVertical.IsAlive() ? playerVertical.GetComponent<SpringJoint2D>() : null;
        if (spring != null)
        {
            spring.distance = stats.targetDistance;
            spring.dampingRatio = stats.dampingRatio;
            spring.frequency = stats.frequency;
        }
    }
}
