using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Physics;

/// <summary>The first collider met by a circle sweep.</summary>
public readonly struct SweepHit
{
    internal SweepHit(Collider collider, Vector2 point, Vector2 normal, float distance, Vector2 centroid)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Centroid = centroid;
    }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>The point on the hit collider's surface where the swept circle first touches it (world units).</summary>
    public Vector2 Point { get; }

    /// <summary>Surface normal at <see cref="Point"/>, pointing toward the swept circle.</summary>
    public Vector2 Normal { get; }

    /// <summary>How far the circle's centre travelled before touching; 0 when it overlapped at the origin.</summary>
    public float Distance { get; }

    /// <summary>The swept circle's centre at the moment of touching.</summary>
    public Vector2 Centroid { get; }
}
