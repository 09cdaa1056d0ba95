using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Level 7, the rope as a tool: a cliff fills the east half and a roof hangs over its lip, so the
/// goal on the cliff is reached only through the slot between them, with the hanging character
/// swung up over the edge first.
/// </summary>
public sealed class Level07Tests
{
    private const string Scene = "Level07";

    /// <summary>Climb to the high bubble, lift the pair so the hanging one clears the lip, then slide level under the roof into the goal.</summary>
    private static readonly Waypoint[] WinningRoute =
    [
        new(-9f, -2f),
        new(-5.5f, 2.5f),
        new(-0.5f, 2.6f),
        new(5f, 2.3f),
        new(10.8f, 1.8f, 0.8f, 0.5f),
    ];

    /// <summary>Straight at the slot at the orange one's height: the hanging blue one meets the lip.</summary>
    private static readonly Waypoint[] LowRoute =
    [
        new(-9f, -2f),
        new(-5.5f, 2.3f),
        new(0f, 1.7f),
        new(5f, 1.7f),
        new(10.8f, 1.8f, 0.8f, 0.5f),
    ];

    [Fact]
    public void Swinging_the_hanging_one_over_the_lip_wins_with_three_stars_and_replays_the_same()
    {
        LevelFlight.WinWithThreeStars(Scene, WinningRoute, bubbles: 2, maxSeconds: 25);
    }

    [Fact]
    public void Flying_level_at_the_slot_snags_the_hanging_one_on_the_lip_until_the_clock_runs_out()
    {
        var flight = LevelFlight.Fly(Scene, LowRoute, maxSeconds: 25);

        Assert.True(flight.Flown is { Outcome: "lost", Cause: "Time" }, $"flown: {flight.Flown}");
    }
}
