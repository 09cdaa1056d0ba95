using System.Numerics;
using Brimo.Runtime.Scenes;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Brimo.Runtime.Physics;

/// <summary>
/// Base of every collider shape. A collider attaches to the nearest <see cref="RigidBody2D"/> on
/// its object or up the hierarchy, or to a static body of its own when there is none; its outline
/// follows its object's transform (position, rotation and scale relative to that body). Its layer is
/// its object's <see cref="SceneObject.Layer"/>. Disabling the component (or deactivating the object)
/// takes it out of the world and ends its contacts and area visits with end and leave events.
/// <para>Designer settings are the lower-case properties; changing one while the collider is in the
/// world rebuilds its shape at once (its touches then end and begin again on the next step).</para>
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    internal readonly List<Fixture> Fixtures = new();
    internal PhysicsSystem? System;
    internal RigidBody2D? Attached;
    internal Body? OwnBody;
    internal ShapeFrame Frame;
    internal int SeenTransformVersion = -1;
    internal int AppliedLayer;
    internal int QueryStamp;
    internal bool Registered;
    internal bool TrackedAsArea;
    // Switched off with its own static body kept aside for the next switch on: an area's stays in
    // the world, disabled; a solid one's is taken out of the world (OutOfWorld).
    internal bool Parked;
    internal bool OutOfWorld;
    // A shape setting changed while the collider was off: its kept shapes are out of date.
    internal bool ShapeStale;
    // Switched off on a rigid body: its shapes, kept out of the body for the next switch on on the
    // same body at the same place on it (a pooled crate), and the frame they were built for.
    internal readonly List<Fixture> SpareFixtures = new();
    internal RigidBody2D? SpareFor;
    internal ShapeFrame SpareFrame;

    /// <summary>A trigger area reports enter and leave instead of touching; bodies pass through it.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Offset of the shape from its object's origin, in the object's local units. Default (0, 0).</summary>
    public Vector2 offset
    {
        get => _offset;
        set { if (CheckFinite(value, nameof(offset)) && _offset != value) { _offset = value; ShapeChanged(); } }
    }

    /// <summary>Friction coefficient, 0 or more (combined with the other side's by geometric mean). Default 0.4.</summary>
    [SettingRange(0, 100)]
    public float friction
    {
        get => _friction;
        set
        {
            if (!CheckNonNegative(value, nameof(friction)) || _friction == value) return;
            _friction = value;
            for (int i = 0; i < Fixtures.Count; i++) Fixtures[i].Friction = value;
        }
    }

    /// <summary>Bounciness (restitution) 0 to 1; the larger of the two sides wins. Default 0.</summary>
    [SettingRange(0, 10)]
    public float bounciness
    {
        get => _bounciness;
        set
        {
            if (!CheckNonNegative(value, nameof(bounciness)) || _bounciness == value) return;
            _bounciness = value;
            for (int i = 0; i < Fixtures.Count; i++) Fixtures[i].Restitution = value;
        }
    }

    /// <summary>The rigid body this collider belongs to, or null when it has a static body of its own.</summary>
    public RigidBody2D? AttachedRigidBody => Attached;

    /// <summary>In the world: enabled, on an active object, with a valid shape, and its body enabled.</summary>
    public bool IsSimulated => Registered && Fixtures.Count > 0 && Fixtures[0].Body is { Enabled: true };

    /// <summary>
    /// World-space bounding box of the shape as the physics world has it (after the last step or
    /// change); a zero-size box at the object's position when the collider is not in the world.
    /// </summary>
    public Bounds2D Bounds
    {
        get
        {
            if (Fixtures.Count == 0 || Fixtures[0].Body == null)
            {
                var p = SceneObject.Position2D;
                return new Bounds2D(p, p);
            }
            var min = new Vector2(float.PositiveInfinity);
            var max = new Vector2(float.NegativeInfinity);
            Span<Vector2> hull = stackalloc Vector2[ShapeGeometry.MaxHull];
            for (int i = 0; i < Fixtures.Count; i++)
            {
                var f = Fixtures[i];
                f.Body.GetTransform(out ATransform xf);
                for (int c = 0; c < f.Shape.ChildCount; c++)
                {
                    int n = ShapeGeometry.WorldHull(f.Shape, c, ref xf, hull, out float r);
                    for (int k = 0; k < n; k++)
                    {
                        min = Vector2.Min(min, hull[k] - new Vector2(r));
                        max = Vector2.Max(max, hull[k] + new Vector2(r));
                    }
                }
            }
            return new Bounds2D(min, max);
        }
    }

    /// <summary>True when the world point lies inside (or on) the shape.</summary>
    public bool OverlapPoint(Vector2 point) =>
        CheckFinite(point, "point") && System != null && System.ColliderContains(this, point, 0f);

    /// <summary>Adds the shapes of this collider in body space; returns null, or why the outline is unusable.</summary>
    internal abstract string? BuildShapes(in ShapeFrame frame, List<Shape> shapes, float density);

    /// <summary>Reshapes the built shapes for <paramref name="frame"/> without making new ones, where the kind allows; false to rebuild.</summary>
    internal virtual bool ReshapeBuilt(in ShapeFrame frame) => false;

    /// <summary>Rebuilds the shape after a designer setting changed (for subclasses).</summary>
    protected void ShapeChanged()
    {
        if (Registered && System != null) System.RebuildShapes(this);
        else ShapeStale = true;
    }

    protected internal sealed override void OnEnabled()
    {
        System = Engine.GetSystem<PhysicsSystem>();
        if (System == null)
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no physics system to join; it does nothing");
            return;
        }
        System.AddCollider(this);
    }

    protected internal sealed override void OnDisabled() => System?.RemoveCollider(this);

    protected internal sealed override void OnDestroyed() => System?.ForgetCollider(this);

    // ---------------------------------------------------------------- validation

    internal bool CheckFinite(Vector2 v, string what)
    {
        if (v.IsFinite()) return true;
        Refuse($"{what} ({v.X}, {v.Y}) is not finite");
        return false;
    }

    internal bool CheckFinite(float v, string what)
    {
        if (float.IsFinite(v)) return true;
        Refuse($"{what} {v} is not finite");
        return false;
    }

    internal bool CheckNonNegative(float v, string what)
    {
        if (float.IsFinite(v) && v >= 0) return true;
        Refuse($"{what} {v} must be a finite value of 0 or more");
        return false;
    }

    internal bool CheckPoints(Vector2[]? points, string what)
    {
        if (points == null) { Refuse($"{what} must not be null"); return false; }
        for (int i = 0; i < points.Length; i++)
            if (!points[i].IsFinite()) { Refuse($"{what}[{i}] ({points[i].X}, {points[i].Y}) is not finite"); return false; }
        return true;
    }

    private void Refuse(string message)
    {
        // Settings may be given before the component is attached (code building a template); then
        // there is no log to write to, and the refused value is simply not taken.
        if (SceneObject != null) Log.Error($"{GetType().Name} on '{Name}': {message}; ignored");
    }
}
