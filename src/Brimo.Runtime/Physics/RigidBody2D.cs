using System.Numerics;
using Brimo.Runtime.Scenes;
using nkast.Aether.Physics2D.Dynamics;

namespace Brimo.Runtime.Physics;

/// <summary>
/// A rigid body: the colliders on its object and below it (down to the next body) move with it.
/// A dynamic body drives its object's position and rotation after each physics step; moving the
/// object from code teleports the body before the next step (for every body type).
/// <para>Designer settings are the lower-case properties; they may be given before the body is in
/// the world (data loading) and apply when it is created. Velocities, forces and impulses given
/// before that are kept and applied then.</para>
/// <para>Timing: an impulse changes the velocity at once, so impulses given every frame add up
/// between steps. A force is added to the next physics step and then cleared, so forces given in
/// frame hooks accumulate until that step (frames without a step add to the same one); forces that
/// must act on every step belong in <see cref="Component.OnPhysicsTick"/>.</para>
/// <para>Non-finite values (NaN, ±∞) given to any setter or force are refused with one logged error
/// and leave the body unchanged.</para>
/// </summary>
public sealed class RigidBody2D : Component
{
    private RigidBodyType _bodyType = RigidBodyType.Dynamic;
    private float _mass = 1f;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private float _gravityScale = 1f;
    private bool _fixedRotation;
    private bool _continuous;
    private bool _canSleep = true;

    // Kept until the body exists.
    private Vector2 _pendingVelocity;
    private float _pendingAngularVelocity;
    private Vector2 _pendingImpulse;
    private Vector2 _pendingForce;
    private float _pendingTorque;

    internal Body? Body;
    internal PhysicsSystem? System;
    internal int SyncedVersion = -1;
    internal bool Registered;
    internal Vector2 PreviousPosition;
    internal float PreviousRotation;
    internal Vector2 CurrentPosition;
    internal float CurrentRotation;

    // ---------------------------------------------------------------- designer settings

    /// <summary>Dynamic, kinematic or static. Default dynamic.</summary>
    public RigidBodyType bodyType
    {
        get => _bodyType;
        set
        {
            if (!Enum.IsDefined(value)) { Refuse($"bodyType {(int)value} is not a body type"); return; }
            if (_bodyType == value) return;
            _bodyType = value;
            System?.ApplyBodySettings(this);
        }
    }

    /// <summary>Mass in mass units, above 0; spread over the solid colliders by their area. Default 1.</summary>
    [SettingRange(1e-4, 1e5)]
    public float mass
    {
        get => _mass;
        set
        {
            if (!(float.IsFinite(value) && value > 0)) { Refuse($"mass {value} must be finite and above 0"); return; }
            if (_mass == value) return;
            _mass = value;
            System?.RefreshMass(this);
        }
    }

    /// <summary>Linear damping per second, 0 or more (velocity loses about this fraction per second). Default 0.</summary>
    [SettingRange(0, 1000)]
    public float linearDamping
    {
        get => _linearDamping;
        set
        {
            if (!CheckNonNegative(value, nameof(linearDamping))) return;
            _linearDamping = value;
            if (Body != null) Body.LinearDamping = value;
        }
    }

    /// <summary>Angular damping per second, 0 or more. Default 0.05.</summary>
    [SettingRange(0, 1000)]
    public float angularDamping
    {
        get => _angularDamping;
        set
        {
            if (!CheckNonNegative(value, nameof(angularDamping))) return;
            _angularDamping = value;
            if (Body != null) Body.AngularDamping = value;
        }
    }

    /// <summary>Multiplier of the world's gravity for this body (0 floats, negative rises). Default 1.</summary>
    [SettingRange(-100, 100)]
    public float gravityScale
    {
        get => _gravityScale;
        set
        {
            if (!float.IsFinite(value)) { Refuse($"gravityScale {value} is not finite"); return; }
            _gravityScale = value;
            if (Body != null) Body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>The body never rotates (contacts and torques leave its rotation alone). Default false.</summary>
    public bool fixedRotation
    {
        get => _fixedRotation;
        set
        {
            if (_fixedRotation == value) return;
            _fixedRotation = value;
            System?.RefreshMass(this);
        }
    }

    /// <summary>
    /// Continuous collision for a fast body: it never tunnels through other colliders, whatever its
    /// speed. Without it the body collides at each step's position (cheaper; fine for bodies that
    /// move less than their own size per step). Default false.
    /// </summary>
    public bool continuous
    {
        get => _continuous;
        set
        {
            _continuous = value;
            System?.ApplyBodySettings(this);
        }
    }

    /// <summary>May fall asleep when it has come to rest (a sleeping body costs nothing until touched). Default true.</summary>
    public bool canSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            if (Body != null) Body.SleepingAllowed = value;
        }
    }

    /// <summary>Drawing interpolates this body between the last two physics steps. Default true.</summary>
    public bool interpolate { get; set; } = true;

    // ---------------------------------------------------------------- state

    /// <summary>Linear velocity in world units per second.</summary>
    [Transient]
    public Vector2 Velocity
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : _pendingVelocity;
        set
        {
            if (!CheckFinite(value, "velocity")) return;
            if (Body != null)
            {
                if (_bodyType == RigidBodyType.Static) return;
                Body.LinearVelocity = value.ToAether();
                if (value != Vector2.Zero) Body.Awake = true;
            }
            else _pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    [Transient]
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * AetherConvert.RadToDeg : _pendingAngularVelocity;
        set
        {
            if (!CheckFinite(value, "angular velocity")) return;
            if (Body != null)
            {
                if (_bodyType == RigidBodyType.Static) return;
                Body.AngularVelocity = value * AetherConvert.DegToRad;
                if (value != 0) Body.Awake = true;
            }
            else _pendingAngularVelocity = value;
        }
    }

    /// <summary>The body's world position (its object's origin) as the physics world has it. Setting it teleports body and object.</summary>
    [Transient]
    public Vector2 Position
    {
        get => Body != null ? Body.Position.ToNumerics() : SceneObject.Position2D;
        set
        {
            if (!CheckFinite(value, "position")) return;
            var p = SceneObject.Position;
            SceneObject.Position = new Vector3(value, p.Z);
            System?.Teleport(this);
        }
    }

    /// <summary>The body's world rotation in degrees. Setting it teleports body and object.</summary>
    [Transient]
    public float Rotation
    {
        get => Body != null ? Body.Rotation * AetherConvert.RadToDeg : SceneObject.Rotation;
        set
        {
            if (!CheckFinite(value, "rotation")) return;
            SceneObject.Rotation = value;
            System?.Teleport(this);
        }
    }

    /// <summary>False while the body sleeps.</summary>
    public bool IsAwake => Body?.Awake ?? true;

    /// <summary>The body is in the world and enabled.</summary>
    public bool IsSimulated => Registered && Body is { Enabled: true };

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 WorldCenterOfMass => Body != null ? Body.WorldCenter.ToNumerics() : SceneObject.Position2D;

    /// <summary>Position for drawing: between the last two steps by <see cref="Timing.GameTime.PhysicsInterpolation"/>.</summary>
    public Vector2 InterpolatedPosition =>
        interpolate && _bodyType != RigidBodyType.Static && Body != null
            ? Vector2.Lerp(PreviousPosition, CurrentPosition, Time.PhysicsInterpolation)
            : SceneObject.Position2D;

    /// <summary>Rotation in degrees for drawing, interpolated like <see cref="InterpolatedPosition"/>.</summary>
    public float InterpolatedRotation =>
        interpolate && _bodyType != RigidBodyType.Static && Body != null
            ? PreviousRotation + (CurrentRotation - PreviousRotation) * Time.PhysicsInterpolation
            : SceneObject.Rotation;

    // ---------------------------------------------------------------- forces

    /// <summary>Adds a world-space force at the centre of mass to the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        if (!CheckFinite(force, "force")) return;
        if (Body != null) { if (CanMove) Body.ApplyForce(force.ToAether(), Body.WorldCenter); }
        else _pendingForce += force;
    }

    /// <summary>Adds a force given in the body's own axes (x = its right, y = its up) to the next step.</summary>
    public void AddRelativeForce(Vector2 localForce)
    {
        if (!CheckFinite(localForce, "relative force")) return;
        AddForce(SceneObject.Rotate(localForce, Rotation));
    }

    /// <summary>Adds a world-space force at a world point (which also turns the body) to the next step.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point)
    {
        if (!CheckFinite(force, "force") || !CheckFinite(point, "point")) return;
        if (Body != null) { if (CanMove) Body.ApplyForce(force.ToAether(), point.ToAether()); }
        else _pendingForce += force;
    }

    /// <summary>Adds a torque (counter-clockwise positive) to the next step.</summary>
    public void AddTorque(float torque)
    {
        if (!CheckFinite(torque, "torque")) return;
        if (Body != null) { if (CanMove) Body.ApplyTorque(torque); }
        else _pendingTorque += torque;
    }

    /// <summary>Applies a world-space impulse at the centre of mass: the velocity changes by impulse / mass at once.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (!CheckFinite(impulse, "impulse")) return;
        if (Body != null) { if (CanMove) Body.ApplyLinearImpulse(impulse.ToAether()); }
        else _pendingImpulse += impulse;
    }

    /// <summary>Applies an impulse given in the body's own axes.</summary>
    public void AddRelativeImpulse(Vector2 localImpulse)
    {
        if (!CheckFinite(localImpulse, "relative impulse")) return;
        AddImpulse(SceneObject.Rotate(localImpulse, Rotation));
    }

    /// <summary>Velocity of the body's material at a world point (linear plus the turning part).</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        if (!CheckFinite(worldPoint, "point") || Body == null) return Velocity;
        return Body.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics();
    }

    public void WakeUp()
    {
        if (Body != null) Body.Awake = true;
    }

    /// <summary>Puts the body to sleep (it stops until something touches or pushes it).</summary>
    public void Sleep()
    {
        if (Body != null && _bodyType != RigidBodyType.Static) Body.Awake = false;
    }

    private bool CanMove => _bodyType == RigidBodyType.Dynamic;

    // ---------------------------------------------------------------- lifecycle

    protected internal sealed override void OnCreated()
    {
        System = Engine.GetSystem<PhysicsSystem>();
        if (System == null) Log.Warning($"RigidBody2D on '{Name}' has no physics system to join; it does nothing");
        else System.CreateBody(this);
    }

    protected internal sealed override void OnEnabled() => System?.EnableBody(this, true);

    protected internal sealed override void OnDisabled() => System?.EnableBody(this, false);

    protected internal sealed override void OnDestroyed() => System?.DestroyBody(this);

    /// <summary>Hands over what was given before the body existed (called once, right after creation).</summary>
    internal void ApplyPending()
    {
        if (Body == null) return;
        if (_bodyType != RigidBodyType.Static)
        {
            Body.LinearVelocity = _pendingVelocity.ToAether();
            Body.AngularVelocity = _pendingAngularVelocity * AetherConvert.DegToRad;
        }
        if (_pendingImpulse != Vector2.Zero && CanMove) Body.ApplyLinearImpulse(_pendingImpulse.ToAether());
        if (_pendingForce != Vector2.Zero && CanMove) Body.ApplyForce(_pendingForce.ToAether(), Body.WorldCenter);
        if (_pendingTorque != 0 && CanMove) Body.ApplyTorque(_pendingTorque);
        _pendingVelocity = Vector2.Zero;
        _pendingAngularVelocity = 0;
        _pendingImpulse = Vector2.Zero;
        _pendingForce = Vector2.Zero;
        _pendingTorque = 0;
    }

    // ---------------------------------------------------------------- validation

    private bool CheckFinite(Vector2 v, string what)
    {
        if (v.IsFinite()) return true;
        Refuse($"{what} ({v.X}, {v.Y}) is not finite");
        return false;
    }

    private bool CheckFinite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Refuse($"{what} {v} is not finite");
        return false;
    }

    private bool CheckNonNegative(float v, string what)
    {
        if (float.IsFinite(v) && v >= 0) return true;
        Refuse($"{what} {v} must be a finite value of 0 or more");
        return false;
    }

    private void Refuse(string message)
    {
        if (SceneObject != null) Log.Error($"RigidBody2D on '{Name}': {message}; ignored");
    }
}
