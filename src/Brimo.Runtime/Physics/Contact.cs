using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Physics;

/// <summary>
/// A touch between two solid colliders, as seen from one side: <see cref="Collider"/> is this side's
/// collider, <see cref="Other"/> the other side's. Delivered after the physics step, as a copy: it
/// stays valid after the hook returns.
/// </summary>
public readonly struct Contact
{
    public Contact(Collider collider, Collider other, Vector2 relativeVelocity, Vector2 point0, Vector2 point1, int pointCount)
        : this(collider, other, relativeVelocity, point0, point1, pointCount, Vector2.Zero)
    {
    }

    public Contact(Collider collider, Collider other, Vector2 relativeVelocity, Vector2 point0, Vector2 point1, int pointCount, Vector2 normal)
    {
        Collider = collider;
        Other = other;
        RelativeVelocity = relativeVelocity;
        Point0 = point0;
        Point1 = point1;
        PointCount = pointCount;
        Normal = normal;
    }

    public Collider Collider { get; }

    public Collider Other { get; }

    /// <summary>The other object's collider's scene object.</summary>
    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>The rigid body the other collider belongs to, or null for a collider without one.</summary>
    public RigidBody2D? OtherRigidBody => Other.AttachedRigidBody;

    /// <summary>
    /// Velocity of the other body relative to this one, world units per second: at the moment the
    /// touch began for a begin event, at the moment it ended for an end event.
    /// </summary>
    public Vector2 RelativeVelocity { get; }

    public Vector2 Point0 { get; }

    public Vector2 Point1 { get; }

    /// <summary>0 to 2 contact points (world positions in <see cref="Point0"/> and <see cref="Point1"/>); 0 for an end event.</summary>
    public int PointCount { get; }

    /// <summary>Unit normal of the touch pointing from this side toward the other (zero for an end event).</summary>
    public Vector2 Normal { get; }

    /// <summary>The contact point <paramref name="index"/> (0 or 1).</summary>
    public Vector2 GetPoint(int index) => index == 0 ? Point0 : Point1;
}
