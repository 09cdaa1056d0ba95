using System.Numerics;
using Brimo.Runtime.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Brimo.Runtime.Physics;

/// <summary>
/// A spring that keeps this object's rigid body at <see cref="distance"/> from the connected body
/// (or from a fixed world point when there is none), oscillating at <see cref="frequency"/> Hz with
/// <see cref="dampingRatio"/>. It needs a <see cref="RigidBody2D"/> on its own object. Disabling the
/// component takes the spring out; both bodies stay simulated.
/// </summary>
public sealed class SpringJoint2D : Component
{
    private RigidBody2D? _connectedBody;
    private Vector2 _anchor;
    private Vector2 _connectedAnchor;
    private float _distance = 1f;
    private float _dampingRatio;
    private float _frequency = 1f;
    private bool _enableCollision;

    internal DistanceJoint? Joint;
    internal Body? JointBodyA;
    internal Body? JointBodyB;
    internal Body? WorldAnchor;
    internal PhysicsSystem? System;
    internal bool Registered;

    /// <summary>The body at the other end; null ties the spring to the world point <see cref="connectedAnchor"/>.</summary>
    public RigidBody2D? connectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Rebuild(); }
    }

    /// <summary>Where the spring holds this body, in its object's local units. Default (0, 0).</summary>
    public Vector2 anchor
    {
        get => _anchor;
        set { if (Check(value, nameof(anchor))) { _anchor = value; Rebuild(); } }
    }

    /// <summary>Where it holds the connected body, in that object's local units (a world point without one). Default (0, 0).</summary>
    public Vector2 connectedAnchor
    {
        get => _connectedAnchor;
        set { if (Check(value, nameof(connectedAnchor))) { _connectedAnchor = value; Rebuild(); } }
    }

    /// <summary>Rest distance between the two anchors in world units, above 0. Default 1.</summary>
    [SettingRange(0, 1e4, AboveMin = true)]
    public float distance
    {
        get => _distance;
        set
        {
            if (!(float.IsFinite(value) && value > 0)) { Refuse($"distance {value} must be finite and above 0"); return; }
            _distance = value;
            if (Joint != null) Joint.Length = value;
            WakeBodies();
        }
    }

    /// <summary>Damping ratio, 0 (none) to 1 (critical) or more. Default 0.</summary>
    [SettingRange(0, 1000)]
    public float dampingRatio
    {
        get => _dampingRatio;
        set
        {
            if (!(float.IsFinite(value) && value >= 0)) { Refuse($"dampingRatio {value} must be finite and 0 or more"); return; }
            _dampingRatio = value;
            if (Joint != null) Joint.DampingRatio = value;
        }
    }

    /// <summary>Oscillation frequency in Hz, above 0 (stiffer as it grows). Default 1.</summary>
    [SettingRange(0, 1000, AboveMin = true)]
    public float frequency
    {
        get => _frequency;
        set
        {
            if (!(float.IsFinite(value) && value > 0)) { Refuse($"frequency {value} must be finite and above 0"); return; }
            _frequency = value;
            if (Joint != null) Joint.Frequency = value;
            WakeBodies();
        }
    }

    /// <summary>The two connected bodies may still collide with each other. Default false.</summary>
    public bool enableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; if (Joint != null) Joint.CollideConnected = value; }
    }

    /// <summary>Length of the spring right now (world units), or the rest distance while it is not in the world.</summary>
    public float CurrentLength
    {
        get
        {
            if (Joint == null) return _distance;
            return (Joint.WorldAnchorB - Joint.WorldAnchorA).Length();
        }
    }

    /// <summary>True while the spring acts on its bodies.</summary>
    public bool IsSimulated => Joint != null;

    protected internal sealed override void OnEnabled()
    {
        System = Engine.GetSystem<PhysicsSystem>();
        if (System == null)
        {
            Log.Warning($"SpringJoint2D on '{Name}' has no physics system to join; it does nothing");
            return;
        }
        System.AddJoint(this);
    }

    protected internal sealed override void OnDisabled() => System?.RemoveJoint(this);

    private void Rebuild()
    {
        if (Registered && System != null) System.DropJointInstance(this);
    }

    private void WakeBodies()
    {
        if (JointBodyA != null) JointBodyA.Awake = true;
        if (JointBodyB != null) JointBodyB.Awake = true;
    }

    private bool Check(Vector2 v, string what)
    {
        if (v.IsFinite()) return true;
        Refuse($"{what} ({v.X}, {v.Y}) is not finite");
        return false;
    }

    private void Refuse(string message)
    {
        if (SceneObject != null) Log.Error($"SpringJoint2D on '{Name}': {message}; ignored");
    }
}
