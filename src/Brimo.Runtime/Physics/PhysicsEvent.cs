using System.Numerics;

namespace Brimo.Runtime.Physics;

internal enum PhysicsEventKind : byte
{
    ContactBegin,
    ContactEnd,
    AreaEnter,
    AreaLeave,
}

/// <summary>
/// Two colliders that touch or visit, by their components' creation order (lower first), so the
/// same pair has the same key whichever side reported it.
/// </summary>
internal readonly record struct PairKey(long Low, long High)
{
    public static PairKey Of(Collider a, Collider b) =>
        a.CreationOrder < b.CreationOrder ? new PairKey(a.CreationOrder, b.CreationOrder) : new PairKey(b.CreationOrder, a.CreationOrder);
}

/// <summary>What a pair is doing: how many library contacts (or visits) it has, and whether its begin went out.</summary>
internal struct PairState
{
    /// <summary>Touching contacts between the two colliders (several for chains and split polygons); 0 or 1 for visits.</summary>
    public int Touching;

    /// <summary>The begin (or enter) was delivered, so an end (or leave) is owed.</summary>
    public bool Reported;

    /// <summary>The last physics step that saw this visit (area tracking only).</summary>
    public long Stamp;
}

/// <summary>
/// One recorded event, from <see cref="A"/>'s side; <see cref="B"/> gets the mirror image.
/// Velocities and points are captured when the library reports the touch.
/// </summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public PairKey Key;
    public Collider A;
    public Collider B;

    /// <summary>Velocity of B's body relative to A's.</summary>
    public Vector2 RelativeVelocity;

    /// <summary>Contact normal from A toward B.</summary>
    public Vector2 Normal;
    public Vector2 Point0;
    public Vector2 Point1;
    public int PointCount;
}
