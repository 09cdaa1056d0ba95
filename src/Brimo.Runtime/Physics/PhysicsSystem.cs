using System.Numerics;
using Brimo.Runtime.Scenes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brimo.Runtime.Physics;

/// <summary>
/// The 2D physics of one engine: one Aether.Physics2D world, stepped once per physics tick.
/// <para>Library settings: 8 velocity and 3 position iterations per step (8 and 20 in the sub-steps
/// of continuous collision). Continuous collision is for fast bodies only: a body marked
/// <see cref="RigidBody2D.continuous"/> never tunnels through anything (its sweep runs in the steps
/// where it moves far enough to need one, <see cref="SweepGate"/>); other bodies collide at the
/// step's positions (at most 2 world units per step, the library's speed cap of 100 units per
/// second), so a thin wall may let them through. Checking every resting contact for tunnelling
/// would cost a time-of-impact test per contact per step, and the library allocates in each.
/// Sleeping is allowed (a body at rest for half a second sleeps until touched). Gravity is
/// (0, −9.81); per-body gravity scale is applied as a force.</para>
/// <para>One step, in order: objects moved from code move their bodies (and reshape child
/// colliders that moved relative to their body), springs that lost a body are rebuilt, the world
/// steps, dynamic and moving kinematic bodies write their position and rotation back to their
/// objects, then trigger areas are tested. Contact and area events recorded during all this are
/// delivered in <see cref="AfterPhysicsStep"/>.</para>
/// <para>The library's world is locked only inside its own step, and no component code runs there
/// (the callbacks only record), so every change a component makes applies at once. Queries see the
/// world as of the last step: an object moved from code reaches the world at the next step.</para>
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IDisposable
{
    private readonly World _world;
    private SolverIterations _iterations = new()
    {
        VelocityIterations = 8,
        PositionIterations = 3,
        TOIVelocityIterations = 8,
        TOIPositionIterations = 20,
        AutoClearForces = true,
    };
    private readonly List<RigidBody2D> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<SpringJoint2D> _joints = new();
    private readonly List<Shape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private readonly QueryReportFixtureDelegate _wake;
    private readonly Vector2[] _hull = new Vector2[ShapeGeometry.MaxHull];
    private PhysicsEventQueue _queue = null!;
    private AreaTracker _areas = null!;

    public PhysicsSystem(PhysicsLayers? layers = null)
    {
        Layers = layers ?? new PhysicsLayers();
        _world = new World(new AVector2(0, -9.81f));
        // Before anything is in it: the contacts a level will need, made here rather than in play.
        ContactReserve.Fill(_world);
        _wake = WakeFixture;
        Layers.Changed += RefilterAll;
    }

    /// <summary>The layer names and collision matrix this world filters by.</summary>
    public PhysicsLayers Layers { get; }

    /// <summary>World gravity, world units per second squared. Default (0, −9.81).</summary>
    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set
        {
            if (!value.IsFinite()) { Engine?.Log.Error($"PhysicsSystem: gravity ({value.X}, {value.Y}) is not finite; ignored"); return; }
            _world.Gravity = value.ToAether();
        }
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;

    public int ColliderCount => _colliders.Count;

    /// <summary>Pairs of solid colliders touching now.</summary>
    public int TouchingPairs => _queue.Contacts.Count;

    /// <summary>Collider visits of trigger areas now.</summary>
    public int AreaVisits => _areas.ActiveVisits;

    internal World World => _world;

    protected internal override void OnAttached()
    {
        _queue = new PhysicsEventQueue(Engine);
        _ = new ContactTracker(_world, _queue);
        _areas = new AreaTracker(_world, _queue, Layers);
    }

    // ---------------------------------------------------------------- the step

    protected internal override void PhysicsStep(float step)
    {
        PushTransforms();
        EnsureJoints();
        PrepareBodies(step);
        _world.Step(step, ref _iterations);
        PullTransforms();
        _areas.Detect();
        StepCount++;
    }

    protected internal override void AfterPhysicsStep() => _queue.Dispatch();

    /// <summary>Objects moved from code (or by their parents) since the last step move their bodies.</summary>
    private void PushTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body != null && rb.SceneObject.TransformVersion != rb.SyncedVersion) MoveBodyToObject(rb);
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var o = c.SceneObject;
            if (o.Layer != c.AppliedLayer) ApplyFilter(c);
            if (o.TransformVersion == c.SeenTransformVersion) continue;
            c.SeenTransformVersion = o.TransformVersion;
            if (c.OwnBody != null)
            {
                var p = o.Position2D.ToAether();
                float a = o.Rotation * AetherConvert.DegToRad;
                if (c.OwnBody.Position != p || c.OwnBody.Rotation != a)
                {
                    c.OwnBody.SetTransform(ref p, a);
                    WakeAround(c);
                }
            }
            if (FrameOf(c) != c.Frame) RebuildShapes(c);
        }
    }

    private void PrepareBodies(float step)
    {
        var g = _world.Gravity;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null || !body.Enabled) continue;
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            if (rb.continuous && body.BodyType == BodyType.Dynamic) body.IgnoreCCD = !SweepGate.NeedsSweep(body, step);
            float scale = rb.gravityScale;
            if (scale != 1f && scale != 0f && body.BodyType == BodyType.Dynamic && body.Awake)
                body.ApplyForce(g * (scale * body.Mass), body.WorldCenter);
        }
    }

    /// <summary>Bodies that moved write their pose to their objects; then every body notes its object's version.</summary>
    private void PullTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body;
            if (body == null || !body.Enabled || body.BodyType == BodyType.Static) continue;
            var p = body.Position.ToNumerics();
            float r = body.Rotation * AetherConvert.RadToDeg;
            rb.CurrentPosition = p;
            rb.CurrentRotation = r;
            var o = rb.SceneObject;
            var op = o.Position;
            if (op.X != p.X || op.Y != p.Y) o.Position = new Vector3(p, op.Z);
            if (o.Rotation != r) o.Rotation = r;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Body != null) rb.SyncedVersion = rb.SceneObject.TransformVersion;
        }
    }

    private void MoveBodyToObject(RigidBody2D rb)
    {
        var body = rb.Body!;
        var o = rb.SceneObject;
        var p = o.Position2D;
        float deg = o.Rotation;
        var ap = p.ToAether();
        body.SetTransform(ref ap, deg * AetherConvert.DegToRad);
        rb.SyncedVersion = o.TransformVersion;
        rb.PreviousPosition = rb.CurrentPosition = p;
        rb.PreviousRotation = rb.CurrentRotation = deg;
        if (body.BodyType != BodyType.Static) body.Awake = true;
        if (body.BodyType != BodyType.Dynamic) WakeAroundBody(body);
    }

    /// <summary>Moves the body to its object at once (the body's position and rotation setters).</summary>
    internal void Teleport(RigidBody2D rb)
    {
        if (rb.Body != null) MoveBodyToObject(rb);
    }

    // ---------------------------------------------------------------- bodies

    internal void CreateBody(RigidBody2D rb)
    {
        if (rb.Body != null) return;
        var o = rb.SceneObject;
        var body = _world.CreateBody(o.Position2D.ToAether(), o.Rotation * AetherConvert.DegToRad, ToAether(rb.bodyType));
        body.Tag = rb;
        body.Enabled = false;
        rb.Body = body;
        ApplyBodySettings(rb);
        rb.SyncedVersion = o.TransformVersion;
        rb.PreviousPosition = rb.CurrentPosition = o.Position2D;
        rb.PreviousRotation = rb.CurrentRotation = o.Rotation;
        _bodies.Add(rb);
        rb.ApplyPending();

        // Colliders below that joined before this body existed move over to it.
        _colliderScratch.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Attached != rb && o.IsSelfOrDescendant(c.SceneObject) && FindBody(c) == rb) _colliderScratch.Add(c);
        }
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            DetachFixtures(c);
            Attach(c);
        }
    }

    internal void EnableBody(RigidBody2D rb, bool enabled)
    {
        var body = rb.Body;
        if (body == null) return;
        if (enabled)
        {
            rb.Registered = true;
            if (rb.SceneObject.TransformVersion != rb.SyncedVersion) MoveBodyToObject(rb);
            body.Enabled = true;
            body.Awake = body.BodyType != BodyType.Static;
            for (int i = 0; i < _colliders.Count; i++) if (_colliders[i].Attached == rb) WakeAround(_colliders[i]);
            return;
        }
        rb.Registered = false;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Attached != rb) continue;
            _areas.EndVisitsOf(c);
            WakeAround(c);
        }
        body.Enabled = false; // ends its contacts through the library's end callback
    }

    internal void DestroyBody(RigidBody2D rb)
    {
        var body = rb.Body;
        if (body == null) return;
        _colliderScratch.Clear();
        for (int i = 0; i < _colliders.Count; i++) if (_colliders[i].Attached == rb) _colliderScratch.Add(_colliders[i]);
        for (int i = 0; i < _colliderScratch.Count; i++) DetachFixtures(_colliderScratch[i]);
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.JointBodyA == body || j.JointBodyB == body) DropJointInstance(j);
        }
        _world.Remove(body);
        body.Tag = null;
        rb.Body = null;
        rb.Registered = false;
        _bodies.Remove(rb);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            c.Attached = null;
            Attach(c);
        }
    }

    internal void ApplyBodySettings(RigidBody2D rb)
    {
        var body = rb.Body;
        if (body == null) return;
        body.BodyType = ToAether(rb.bodyType);
        body.LinearDamping = rb.linearDamping;
        body.AngularDamping = rb.angularDamping;
        body.IgnoreGravity = rb.gravityScale != 1f;
        body.IsBullet = rb.continuous;
        body.IgnoreCCD = !(rb.continuous && body.BodyType == BodyType.Dynamic);
        body.SleepingAllowed = rb.canSleep;
        RefreshMass(rb);
        if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    /// <summary>Spreads the body's mass over its solid shapes by area (or sets it directly when they have none).</summary>
    internal void RefreshMass(RigidBody2D rb)
    {
        var body = rb.Body;
        if (body == null) return;
        body.FixedRotation = rb.fixedRotation;
        if (body.BodyType != BodyType.Dynamic) return;
        var list = body.FixtureList;
        float area = 0;
        for (int i = 0; i < list.Count; i++) if (!list[i].IsSensor) area += list[i].Shape.MassData.Area;
        if (area > 0)
        {
            float density = rb.mass / area;
            for (int i = 0; i < list.Count; i++)
            {
                var f = list[i];
                float d = f.IsSensor ? 0 : density;
                if (f.Shape.Density != d) f.Shape.Density = d;
            }
            body.ResetMassData();
        }
        else
        {
            body.ResetMassData();
            body.Mass = rb.mass;
        }
    }

    private static BodyType ToAether(RigidBodyType t) => t switch
    {
        RigidBodyType.Kinematic => BodyType.Kinematic,
        RigidBodyType.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        _colliders.Add(c);
        if (c.Parked && Unpark(c)) return;
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered) return;
        _areas.EndVisitsOf(c);
        WakeAround(c);
        var rb = c.Attached;
        c.Registered = false;
        c.Attached = null;
        _colliders.Remove(c);
        if (rb == null && c.OwnBody != null && c.Fixtures.Count > 0)
        {
            // Objects that come and go (background props, pooled effects, crumbling ledges) would
            // build a new body and new shapes on every return, which is garbage; a collider on
            // its own static body keeps both. An area's body stays in the world, switched off:
            // its visits are found by querying the world after each step, which sees it back at
            // once. A solid body is taken out of the world instead: the library would find the
            // touches of a body merely switched back on one step late, while a body added back
            // finds them in the next step, as a new one does.
            if (c.TrackedAsArea) { _areas.RemoveArea(c); c.TrackedAsArea = false; }
            // Either way its contacts end through the library's end callback.
            if (c.isTrigger) c.OwnBody.Enabled = false;
            else
            {
                _world.Remove(c.OwnBody);
                c.OutOfWorld = true;
            }
            c.Parked = true;
            c.ShapeStale = false;
            return;
        }
        if (rb?.Body != null && c.OwnBody == null && c.Fixtures.Count > 0)
        {
            // Colliders on a rigid body that come and go (a crate from a pool) would build new
            // shapes on every return, about a kilobyte of garbage each: the shapes are kept aside.
            KeepFixturesAside(c, rb);
            RefreshMass(rb);
            return;
        }
        DetachFixtures(c);
        if (rb?.Body != null) RefreshMass(rb);
    }

    private void KeepFixturesAside(Collider c, RigidBody2D rb)
    {
        DropSpareFixtures(c);
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            f.Body?.Remove(f);
            f.Tag = null;
            c.SpareFixtures.Add(f);
        }
        c.Fixtures.Clear();
        if (c.TrackedAsArea) { _areas.RemoveArea(c); c.TrackedAsArea = false; }
        c.SpareFor = rb;
        c.SpareFrame = c.Frame;
        c.ShapeStale = false;
    }

    private static void DropSpareFixtures(Collider c)
    {
        c.SpareFixtures.Clear();
        c.SpareFor = null;
    }

    /// <summary>Puts the kept shapes back on <paramref name="host"/>; false (and they are dropped) when they no longer fit.</summary>
    private bool ReuseSpareFixtures(Collider c, RigidBody2D rb, Body host)
    {
        if (c.SpareFixtures.Count == 0) return false;
        var frame = FrameOf(c);
        bool fits = !c.ShapeStale && c.SpareFor == rb && frame == c.SpareFrame && c.SpareFixtures[0].IsSensor == c.isTrigger;
        if (!fits)
        {
            DropSpareFixtures(c);
            return false;
        }
        c.Frame = frame;
        c.SeenTransformVersion = c.SceneObject.TransformVersion;
        for (int i = 0; i < c.SpareFixtures.Count; i++)
        {
            var f = c.SpareFixtures[i];
            f.Tag = c;
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
            host.Add(f);
            c.Fixtures.Add(f);
        }
        DropSpareFixtures(c);
        ApplyFilter(c);
        if (c.isTrigger && !c.TrackedAsArea) _areas.AddArea(c);
        else if (!c.isTrigger && c.TrackedAsArea) _areas.RemoveArea(c);
        c.TrackedAsArea = c.isTrigger;
        return true;
    }

    /// <summary>Switches a parked collider back on where its object now is; false when its kept shapes no longer fit.</summary>
    private bool Unpark(Collider c)
    {
        c.Parked = false;
        var body = c.OwnBody!;
        var o = c.SceneObject;
        var p = o.Position2D.ToAether();
        if (c.OutOfWorld)
        {
            // Back in the world first (a body outside it cannot be moved); its touches are found
            // in the next step, once it stands where its object is now.
            _world.Add(body);
            c.OutOfWorld = false;
        }
        if (c.ShapeStale || FindBody(c) != null || c.isTrigger != c.Fixtures[0].IsSensor)
        {
            DetachFixtures(c);
            return false;
        }
        body.SetTransform(ref p, o.Rotation * AetherConvert.DegToRad);
        c.SeenTransformVersion = o.TransformVersion;
        if (o.Layer != c.AppliedLayer) ApplyFilter(c);
        body.Enabled = true;
        if (c.isTrigger)
        {
            _areas.AddArea(c);
            c.TrackedAsArea = true;
        }
        if (FrameOf(c) != c.Frame) RebuildShapes(c); // back at another size
        WakeAround(c);
        return true;
    }

    /// <summary>A destroyed collider that was parked takes its kept body out of the world.</summary>
    internal void ForgetCollider(Collider c)
    {
        DropSpareFixtures(c);
        if (!c.Parked) return;
        c.Parked = false;
        if (c.OutOfWorld)
        {
            // Out of the world already: only the references go.
            c.OutOfWorld = false;
            for (int i = 0; i < c.Fixtures.Count; i++) c.Fixtures[i].Tag = null;
            c.Fixtures.Clear();
            c.OwnBody!.Tag = null;
            c.OwnBody = null;
            return;
        }
        DetachFixtures(c);
    }

    /// <summary>
    /// Rebuilds a registered collider's shapes after a setting or its placement on the body changed.
    /// When the new outline has the same pieces, they are reshaped in place, so touches go on
    /// (a collider whose object's scale is animated does not end and begin its contacts every step).
    /// </summary>
    internal void RebuildShapes(Collider c)
    {
        if (!c.Registered) return;
        WakeAround(c);
        var host = c.OwnBody ?? c.Attached?.Body;
        if (host != null && TryReshapeInPlace(c, host))
        {
            WakeAround(c);
            return;
        }
        RemoveFixtures(c);
        if (host == null) { Attach(c); return; }
        BuildFixtures(c, host);
        if (c.Attached != null) RefreshMass(c.Attached);
        WakeAround(c);
    }

    private bool TryReshapeInPlace(Collider c, Body host)
    {
        var frame = FrameOf(c);
        if (c.ReshapeBuilt(frame)) return Reshaped(c, host, frame);
        _shapeScratch.Clear();
        string? problem;
        try { problem = c.BuildShapes(frame, _shapeScratch, c.isTrigger ? 0f : 1f); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { problem = e.Message; }
        bool same = problem == null && _shapeScratch.Count == c.Fixtures.Count && c.Fixtures.Count > 0;
        for (int i = 0; same && i < _shapeScratch.Count; i++)
        {
            var f = c.Fixtures[i];
            same = f.IsSensor == c.isTrigger && f.Shape.ShapeType == _shapeScratch[i].ShapeType && f.Shape is not ChainShape;
        }
        if (!same)
        {
            _shapeScratch.Clear();
            return false;
        }
        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            switch (c.Fixtures[i].Shape, _shapeScratch[i])
            {
                case (CircleShape to, CircleShape from):
                    to.Radius = from.Radius;
                    to.Position = from.Position;
                    break;
                case (PolygonShape to, PolygonShape from):
                    to.Vertices = from.Vertices;
                    break;
                case (EdgeShape to, EdgeShape from):
                    to.Set(from.Vertex1, from.Vertex2);
                    break;
            }
        }
        _shapeScratch.Clear();
        return Reshaped(c, host, frame);
    }

    private bool Reshaped(Collider c, Body host, in ShapeFrame frame)
    {
        c.Frame = frame;
        c.SeenTransformVersion = c.SceneObject.TransformVersion;
        // Re-places the shapes' broad-phase boxes; the body does not move.
        var p = host.Position;
        host.SetTransformIgnoreContacts(ref p, host.Rotation);
        if (c.Attached != null) RefreshMass(c.Attached);
        return true;
    }

    private void Attach(Collider c)
    {
        var rb = FindBody(c);
        c.Attached = rb;
        Body host;
        if (rb != null) host = rb.Body!;
        else
        {
            var o = c.SceneObject;
            host = _world.CreateBody(o.Position2D.ToAether(), o.Rotation * AetherConvert.DegToRad, BodyType.Static);
            host.Tag = c;
            host.IgnoreCCD = true;
            c.OwnBody = host;
        }
        if (rb == null || !ReuseSpareFixtures(c, rb, host)) BuildFixtures(c, host);
        if (rb != null) RefreshMass(rb);
        WakeAround(c);
    }

    private static RigidBody2D? FindBody(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody2D>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    private static ShapeFrame FrameOf(Collider c)
    {
        var o = c.SceneObject;
        var scale = o.LossyScale;
        var rb = c.Attached;
        if (rb == null || rb.SceneObject == o) return new ShapeFrame(Vector2.Zero, 0, scale);
        var b = rb.SceneObject;
        var rel = SceneObject.Rotate(o.Position2D - b.Position2D, -b.Rotation);
        return new ShapeFrame(rel, o.Rotation - b.Rotation, scale);
    }

    private void BuildFixtures(Collider c, Body host)
    {
        c.Frame = FrameOf(c);
        c.SeenTransformVersion = c.SceneObject.TransformVersion;
        _shapeScratch.Clear();
        string? problem;
        try { problem = c.BuildShapes(c.Frame, _shapeScratch, c.isTrigger ? 0f : 1f); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { problem = e.Message; }
        if (problem == null && _shapeScratch.Count == 0) problem = "it has no shape";
        if (problem != null)
        {
            Engine.Log.Warning($"{c.GetType().Name} on '{c.Name}': {problem}; it takes no part in physics");
            return;
        }
        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            var f = new Fixture(_shapeScratch[i])
            {
                Tag = c,
                IsSensor = c.isTrigger,
                Friction = c.friction,
                Restitution = c.bounciness,
            };
            host.Add(f);
            c.Fixtures.Add(f);
        }
        _shapeScratch.Clear();
        ApplyFilter(c);
        bool isArea = c.isTrigger;
        if (isArea && !c.TrackedAsArea) _areas.AddArea(c);
        else if (!isArea && c.TrackedAsArea) _areas.RemoveArea(c);
        c.TrackedAsArea = isArea;
    }

    /// <summary>Takes a collider's shapes out of the world (ending their contacts) and drops its own static body.</summary>
    private void DetachFixtures(Collider c)
    {
        RemoveFixtures(c);
        if (c.TrackedAsArea) { _areas.RemoveArea(c); c.TrackedAsArea = false; }
        if (c.OwnBody != null)
        {
            _world.Remove(c.OwnBody);
            c.OwnBody.Tag = null;
            c.OwnBody = null;
        }
    }

    private static void RemoveFixtures(Collider c)
    {
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            f.Body?.Remove(f);
            f.Tag = null;
        }
        c.Fixtures.Clear();
    }

    private void ApplyFilter(Collider c)
    {
        int layer = c.SceneObject.Layer;
        if (layer is < 0 or >= PhysicsLayers.Count)
        {
            Engine.Log.Warning($"'{c.Name}' has physics layer {layer}; layers are 0 to 31, so it counts as layer 0");
            layer = 0;
        }
        c.AppliedLayer = c.SceneObject.Layer;
        var category = (Category)(1 << layer);
        var collidesWith = c.isTrigger ? Category.None : (Category)Layers.CollisionMask(layer);
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            f.CollisionCategories = category;
            f.CollidesWith = collidesWith;
        }
    }

    private void RefilterAll()
    {
        for (int i = 0; i < _colliders.Count; i++) ApplyFilter(_colliders[i]);
    }

    // ---------------------------------------------------------------- waking

    /// <summary>Wakes every body overlapping the collider's bounds, so sleepers notice it appear or vanish.</summary>
    private void WakeAround(Collider c)
    {
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            if (f.Body == null) continue;
            if (f.Body.BodyType != BodyType.Static) f.Body.Awake = true;
            f.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out AABB box, ref xf, child);
                _world.QueryAABB(_wake, ref box);
            }
        }
    }

    private void WakeAroundBody(Body body)
    {
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Tag is Collider c) { WakeAround(c); return; }
        }
    }

    private static bool WakeFixture(Fixture f)
    {
        if (f.Body.BodyType != BodyType.Static) f.Body.Awake = true;
        return true;
    }

    // ---------------------------------------------------------------- springs

    internal void AddJoint(SpringJoint2D j)
    {
        if (j.Registered) return;
        j.Registered = true;
        _joints.Add(j);
        TryCreateJoint(j);
    }

    internal void RemoveJoint(SpringJoint2D j)
    {
        if (!j.Registered) return;
        DropJointInstance(j);
        j.Registered = false;
        _joints.Remove(j);
    }

    /// <summary>Takes the library joint out; <see cref="EnsureJoints"/> builds a fresh one before the next step.</summary>
    internal void DropJointInstance(SpringJoint2D j)
    {
        if (j.Joint != null)
        {
            if (j.Joint.World == _world) _world.Remove(j.Joint);
            j.Joint = null;
        }
        if (j.JointBodyA != null && j.JointBodyA.World == _world) j.JointBodyA.Awake = true;
        if (j.JointBodyB != null && j.JointBodyB.World == _world) j.JointBodyB.Awake = true;
        j.JointBodyA = j.JointBodyB = null;
        if (j.WorldAnchor != null)
        {
            _world.Remove(j.WorldAnchor);
            j.WorldAnchor = null;
        }
    }

    private void EnsureJoints()
    {
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j.Joint != null && (j.Joint.World != _world || j.JointBodyA?.World != _world || j.JointBodyB?.World != _world))
                DropJointInstance(j);
            if (j.Joint == null) TryCreateJoint(j);
        }
    }

    private void TryCreateJoint(SpringJoint2D j)
    {
        var own = j.SceneObject.GetComponent<RigidBody2D>();
        if (own?.Body == null) return;
        Body other;
        AVector2 otherAnchor;
        var connected = j.connectedBody;
        if (connected != null)
        {
            if (!connected.IsLive || connected.Body == null || connected.Body == own.Body) return;
            other = connected.Body;
            otherAnchor = (j.connectedAnchor * connected.SceneObject.LossyScale).ToAether();
        }
        else
        {
            j.WorldAnchor = _world.CreateBody(j.connectedAnchor.ToAether(), 0, BodyType.Static);
            j.WorldAnchor.IgnoreCCD = true;
            other = j.WorldAnchor;
            otherAnchor = AVector2.Zero;
        }
        var joint = new DistanceJoint(own.Body, other, (j.anchor * own.SceneObject.LossyScale).ToAether(), otherAnchor, false)
        {
            Length = j.distance,
            Frequency = j.frequency,
            DampingRatio = j.dampingRatio,
            CollideConnected = j.enableCollision,
        };
        _world.Add(joint);
        j.Joint = joint;
        j.JointBodyA = own.Body;
        j.JointBodyB = other;
        own.Body.Awake = true;
        other.Awake = other.BodyType != BodyType.Static;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Sweeps a circle of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> for up to <paramref name="distance"/> world units (+∞ for no
    /// limit) and returns the first collider it touches among those on <paramref name="layerMask"/>
    /// whose object's depth (z) lies in [<paramref name="minDepth"/>, <paramref name="maxDepth"/>].
    /// A collider the circle overlaps at the origin is hit at distance 0. Trigger areas count unless
    /// <paramref name="hitTriggers"/> is false. Ties go to the collider created first.
    /// </summary>
    public bool CircleSweep(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask, out SweepHit hit,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity, bool hitTriggers = true)
    {
        hit = default;
        if (!QueryArgs(origin, "origin") || !QueryArgs(direction, "direction")) return false;
        if (!(float.IsFinite(radius) && radius >= 0)) return Refuse($"radius {radius} must be finite and 0 or more");
        if (float.IsNaN(distance) || distance < 0) return Refuse($"distance {distance} must be 0 or more (+∞ for no limit)");
        if (float.IsNaN(minDepth) || float.IsNaN(maxDepth)) return Refuse($"depth range [{minDepth}, {maxDepth}] is not a number");
        float len = direction.Length();
        if (!(len > 1e-12f)) return Refuse("direction (0, 0) has no length");
        var d = direction / len;

        float best = float.PositiveInfinity;
        Collider? bestCollider = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Candidate(c, layerMask, hitTriggers, minDepth, maxDepth)) continue;
            var b = c.Bounds;
            var grow = new Vector2(radius + 0.05f);
            if (!ShapeGeometry.RayBox(origin, d, b.Min - grow, b.Max + grow, MathF.Min(distance, best))) continue;
            float t = SweepCollider(c, origin, d, radius);
            if (t < best || (t == best && bestCollider != null && c.CreationOrder < bestCollider.CreationOrder))
            {
                best = t;
                bestCollider = c;
            }
        }
        if (bestCollider == null || best > distance) return false;
        var centre = origin + d * best;
        ClosestSurface(bestCollider, centre, out var point, out var normal);
        if (normal == Vector2.Zero) normal = -d;
        hit = new SweepHit(bestCollider, point, normal, best, centre);
        return true;
    }

    /// <summary>The first collider (by creation order) on <paramref name="layerMask"/> containing the world point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = true) =>
        OverlapCircle(point, 0f, layerMask, hitTriggers);

    /// <summary>The first collider (by creation order) on <paramref name="layerMask"/> overlapping the circle, or null.</summary>
    public Collider? OverlapCircle(Vector2 center, float radius, int layerMask = PhysicsLayers.AllLayers, bool hitTriggers = true)
    {
        if (!QueryArgs(center, "point")) return null;
        if (!(float.IsFinite(radius) && radius >= 0)) { Refuse($"radius {radius} must be finite and 0 or more"); return null; }
        Collider? found = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!Candidate(c, layerMask, hitTriggers, float.NegativeInfinity, float.PositiveInfinity)) continue;
            if (found != null && c.CreationOrder > found.CreationOrder) continue;
            if (ColliderContains(c, center, radius)) found = c;
        }
        return found;
    }

    /// <summary>
    /// Where to draw an object this frame: its world pose, or, when it moves with an interpolating
    /// body, that body's pose between the last two steps with the object's offset from the body.
    /// </summary>
    public void GetDrawPose(SceneObject obj, out Vector3 position, out float rotation)
    {
        position = obj.Position;
        rotation = obj.Rotation;
        for (var o = obj; o != null; o = o.Parent)
        {
            var rb = o.GetComponent<RigidBody2D>();
            if (rb == null || rb.Body == null) continue;
            if (!rb.interpolate || rb.bodyType == RigidBodyType.Static || !rb.IsSimulated) return;
            var bodyPos = o.Position2D;
            float bodyRot = o.Rotation;
            var drawPos = rb.InterpolatedPosition;
            float drawRot = rb.InterpolatedRotation;
            var offset = SceneObject.Rotate(new Vector2(position.X, position.Y) - bodyPos, drawRot - bodyRot);
            position = new Vector3(drawPos + offset, position.Z);
            rotation += drawRot - bodyRot;
            return;
        }
    }

    internal bool ColliderContains(Collider c, Vector2 p, float radius)
    {
        var fixtures = c.Fixtures;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            if (f.Body == null) continue;
            f.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                int n = ShapeGeometry.WorldHull(f.Shape, child, ref xf, _hull, out float r);
                if (ShapeGeometry.PointDistance(_hull.AsSpan(0, n), p) <= r + radius) return true;
            }
        }
        return false;
    }

    private bool Candidate(Collider c, int mask, bool hitTriggers, float minDepth, float maxDepth)
    {
        if (!c.IsSimulated || (!hitTriggers && c.isTrigger)) return false;
        int layer = c.AppliedLayer;
        if (layer is < 0 or >= PhysicsLayers.Count || (mask & (1 << layer)) == 0) return false;
        float z = c.SceneObject.Position.Z;
        return z >= minDepth && z <= maxDepth;
    }

    private float SweepCollider(Collider c, Vector2 o, Vector2 d, float radius)
    {
        float best = float.PositiveInfinity;
        var fixtures = c.Fixtures;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            f.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                int n = ShapeGeometry.WorldHull(f.Shape, child, ref xf, _hull, out float r);
                best = MathF.Min(best, ShapeGeometry.Sweep(_hull.AsSpan(0, n), radius + r, o, d));
            }
        }
        return best;
    }

    private void ClosestSurface(Collider c, Vector2 p, out Vector2 point, out Vector2 normal)
    {
        point = p;
        normal = Vector2.Zero;
        float bestD = float.PositiveInfinity;
        var fixtures = c.Fixtures;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            f.Body.GetTransform(out ATransform xf);
            for (int child = 0; child < f.Shape.ChildCount; child++)
            {
                int n = ShapeGeometry.WorldHull(f.Shape, child, ref xf, _hull, out float r);
                var q = ShapeGeometry.ClosestOnOutline(_hull.AsSpan(0, n), p);
                float dist = Vector2.Distance(p, q);
                if (dist >= bestD) continue;
                bestD = dist;
                normal = dist > 1e-9f ? (p - q) / dist : Vector2.Zero;
                point = q + normal * r;
            }
        }
    }

    private bool QueryArgs(Vector2 v, string what)
    {
        if (v.IsFinite()) return true;
        return Refuse($"{what} ({v.X}, {v.Y}) is not finite");
    }

    private bool Refuse(string message)
    {
        Engine.Log.Error($"PhysicsSystem query: {message}; refused");
        return false;
    }

    public void Dispose()
    {
        _queue?.Clear();
        _areas?.Clear();
        _world.Clear();
    }
}
