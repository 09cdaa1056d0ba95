using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Everything so far in two storeys wider than three screens under the follow camera. Below: a
/// tail wind, a crate hatch, floor teeth, a plant that wakes as the pair passes and the button
/// that pulls the upper gate; at the east end an updraft to the upper storey; above: the pulled
/// gate, then a crumbling slab that plugs the way up into the loft with the goal.
/// </summary>
public sealed class Level19Tests
{
    private const string Scene = "Level19";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-9f, -4.5f, 0.9f),
        new(-6f, -4f),
        new(-2f, -3.5f, 0.9f),
        new(2f, -3.4f, 0.9f),
        new(6f, -2.0f),
        new(14f, -1.9f, 0.9f),
        new(17f, -5.6f, 0.8f, 0.2f),
        new(21f, -3.5f, 0.9f),
        new(23.5f, -3f),
        new(30f, -3.5f, 0.9f),
        new(36f, -4f, 0.9f),
        new(36f, 4f, 0.9f),
        new(34f, 6f, 1f),
        new(27f, 2.8f, 0.9f),
        new(20f, 2.2f, 0.9f),
        new(10f, 2.8f),
        new(-1f, 2.8f, 0.9f),
        new(-9f, 2.8f),
        new(-9f, 3.9f, 0.7f, 1.0f),
        new(-9f, 7.4f, 0.8f),
        new(-11.6f, 7.65f),
    ];

    [Fact]
    public void The_pilot_takes_the_grand_tour_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 6, maxSeconds: 70);
    }
}
