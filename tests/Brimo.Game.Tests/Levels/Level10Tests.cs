using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Level 10, crumbling stone: two floors, each with its one way up shut, a plank bridge in the
/// lower and a cracked slab in the upper. A touch from below makes them give way a moment later;
/// they come back a few seconds after.
/// </summary>
public sealed class Level10Tests
{
    private const string Scene = "Level10";

    /// <summary>Press up under the bridge until it gives way, rise, fetch the middle bubble, press up under the slab, rise, a short dip east for the last bubble, in.</summary>
    private static readonly Waypoint[] WinningRoute =
    [
        new(-5f, -4.5f, 0.8f),
        new(0f, -4f, 0.8f),
        new(0f, 1.0f, 0.8f),
        new(5f, 1.0f, 0.8f),
        new(-8f, 1.1f, 0.8f),
        new(-8f, 5.2f, 0.8f),
        new(-5.8f, 5.3f, 0.7f),
        new(-10.8f, 5.2f, 0.8f, 0.5f),
    ];

    [Fact]
    public void Waiting_for_the_stone_to_give_way_wins_with_three_stars_and_replays_the_same()
    {
        LevelFlight.WinWithThreeStars(Scene, WinningRoute, bubbles: 3, maxSeconds: 30);
    }
}
