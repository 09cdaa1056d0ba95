using System.Numerics;
using Brimo.Game.Audio;
using Brimo.Game.Level;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Elements;

/// <summary>
/// A wind tunnel (a trigger area) blowing along its right axis. The pair counts as one visitor:
/// the first character in starts the wind on both, the first one out ends it for both. A character
/// moving with the wind is pushed until it reaches <see cref="maxUpstreamSpeed"/>; one moving
/// against it is turned back only while faster than <see cref="minDownstreamSpeed"/>.
/// <para>The push is a force given on every physics step (not every frame), so it is the same at
/// any frame rate and does not pile up while the level is paused.</para>
/// </summary>
public class WindZone : Component
{
    /// <summary>Angle to the wind, degrees, from which a character counts as moving against it.</summary>
    public const float AgainstAngle = 95f;

    [Transient] public bool playerInside;

    /// <summary>The vertical character's body, fetched on entry.</summary>
    [Transient] public RigidBody2D? rbVertical;

    /// <summary>The horizontal character's body, fetched on entry.</summary>
    [Transient] public RigidBody2D? rbHorizontal;

    /// <summary>The vertical character was last found moving with the wind.</summary>
    [Transient] public bool VupStream;

    /// <summary>The horizontal character was last found moving with the wind.</summary>
    [Transient] public bool HupStream;

    /// <summary>A character moving with the wind is pushed only while slower than this, world units per second.</summary>
    public float maxUpstreamSpeed = 15;

    /// <summary>A character moving against the wind is pushed only while faster than this, world units per second.</summary>
    public float minDownstreamSpeed = 2;

    public SoundBox? strongWinds;

    /// <summary>The push, force units.</summary>
    public float force = 3;

    protected override void OnAreaEnter(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.GetComponent<PlayerController>() == null || playerInside) return;
        playerInside = true;
        var pair = obj.Root.GetComponent<PlayerMain>();
        rbVertical = pair?.GetVerticalPlayer()?.GetComponent<RigidBody2D>();
        rbHorizontal = pair?.GetHorizontalPlayer()?.GetComponent<RigidBody2D>();
        if (strongWinds.IsAlive()) strongWinds.playSound(0);
        obj.Root.GetComponent<PlayerMainFXController>()?.ApplyWindzoneFX(SceneObject.Right, this);
    }

    protected override void OnAreaLeave(Collider other)
    {
        var obj = other.SceneObject;
        if (obj.GetComponent<PlayerController>() == null || !playerInside) return;
        playerInside = false;
        if (strongWinds.IsAlive()) strongWinds.stopLoop(true);
        obj.Root.GetComponent<PlayerMainFXController>()?.DisableWindZoneFX(this);
    }

    protected override void OnPhysicsTick()
    {
        if (!playerInside) return;
        var wind = SceneObject.Right;
        VupStream = Blow(rbVertical, wind, VupStream);
        HupStream = Blow(rbHorizontal, wind, HupStream);
    }

    /// <summary>Pushes one body by the speed rule; returns whether it moves with the wind.</summary>
    private bool Blow(RigidBody2D? body, Vector2 wind, bool wasUpStream)
    {
        if (!body.IsAlive()) return wasUpStream;
        var v = body.Velocity;
        float speed = v.Length();
        bool upStream = AngleToWind(v, wind) < AgainstAngle;
        bool push = upStream ? speed < maxUpstreamSpeed : speed > minDownstreamSpeed;
        if (push) body.AddRelativeForce(wind * force);
        return upStream;
    }

    /// <summary>Degrees (0 to 180) between a velocity and the wind; 0 for a body at rest.</summary>
    public static float AngleToWind(Vector2 velocity, Vector2 wind)
    {
        float lv = velocity.Length(), lw = wind.Length();
        if (lv <= 0 || lw <= 0) return 0;
        float cos = Math.Clamp(Vector2.Dot(velocity, wind) / (lv * lw), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}
