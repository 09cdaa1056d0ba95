using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Level 8, threading: two shelves each have one hole a little wider than a character. The pair
/// climbs the first with the orange one leading, crosses over a wall and drops through the second
/// with the hanging blue one first, into the chamber that holds the goal.
/// </summary>
public sealed class Level08Tests
{
    private const string Scene = "Level08";

    /// <summary>Take the bubble under the first hole, rise straight up through it, over the wall, straight down the second, dip west for the chamber's bubble, in.</summary>
    private static readonly Waypoint[] WinningRoute =
    [
        new(-8f, -5f),
        new(-6.2f, -4.9f),
        new(-6.2f, 1.0f),
        new(-2f, 4.8f),
        new(1f, 5.6f),
        new(7f, 5.4f, 0.5f, 0.5f),
        new(6.8f, 0f),
        new(3.8f, 0.2f),
        new(10.8f, 0.3f, 0.8f, 0.5f),
    ];

    [Fact]
    public void Lining_up_under_each_hole_wins_with_three_stars_and_replays_the_same()
    {
        LevelFlight.WinWithThreeStars(Scene, WinningRoute, bubbles: 3, maxSeconds: 30);
    }

    [Fact]
    public void Rising_at_the_hole_on_a_slant_catches_a_character_under_the_shelf_until_the_clock_runs_out()
    {
        var slanted = WinningRoute[3..].Prepend(new Waypoint(-5f, 1.0f)).Prepend(new Waypoint(-9f, -4.5f)).ToArray();

        var flight = LevelFlight.Fly(Scene, slanted, maxSeconds: 30);

        Assert.True(flight.Flown is { Outcome: "lost", Cause: "Time" }, $"flown: {flight.Flown}");
    }
}
