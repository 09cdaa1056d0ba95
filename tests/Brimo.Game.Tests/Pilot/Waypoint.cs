using System.Numerics;

namespace Brimo.Game.Tests.Pilot;

/// <summary>
/// A point the pair's midpoint must pass within <see cref="Radius"/> world units, staying
/// <see cref="HoldSeconds"/> of game time near it before the pilot heads for the next one.
/// </summary>
public readonly record struct Waypoint(Vector2 Position, float Radius = 0.6f, float HoldSeconds = 0)
{
    public Waypoint(float x, float y, float radius = 0.6f, float holdSeconds = 0) : this(new Vector2(x, y), radius, holdSeconds) { }
}
