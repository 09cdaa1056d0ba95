using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Physics;

/// <summary>
/// A touch between two solid colliders, as seen from one side: <see cref="Collider"/> is this side's
/// collider, <see cref="Other"/> the other side's. Delivered after the physics step.
/// </summary>
public readonly struct Contact
{
    public Contact(Collider collider, Collider other, Vector2 relativeVelocity, Vector2 point0, Vector2 point1, int pointCount)
    {
        Collider = collider;
        Other = other;
        RelativeVelocity = relativeVelocity;
        Point0 = point0;
        Point1 = point1;
        PointCount = pointCount;
    }

    public Collider Collider { get; }

    public Collider Other { get; }

    /// <summary>The other object's collider's scene object.</summary>
    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>Velocity of the other body relative to this one, world units per second, at the moment the touch began.</summary>
    public Vector2 RelativeVelocity { get; }

    public Vector2 Point0 { get; }

    public Vector2 Point1 { get; }

    /// <summary>0 to 2 contact points (world positions in <see cref="Point0"/> and <see cref="Point1"/>).</summary>
    public int PointCount { get; }
}
