using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Level 11, spikes on a timer: two walls, each with one gap shut by spikes, and a button for
/// each gate that pulls its spikes in for a few seconds only (4.5 s for the low west gate, 5 s for
/// the high east one). Press, then go.
/// </summary>
public sealed class Level11Tests
{
    private const string Scene = "Level11";

    /// <summary>
    /// Take the first bubble, land on the west button, straight through the low gate, drop onto the
    /// east button from above, climb past the middle bubble to the high gate, then down to the goal.
    /// </summary>
    private static readonly Waypoint[] WinningRoute =
    [
        new(-8.5f, -2.5f, 0.8f),
        new(-7f, -6f),
        new(2f, -4.5f, 0.8f),
        new(3.5f, -3.5f, 0.8f),
        new(4f, -5.3f),
        new(2.5f, 0.5f, 0.8f),
        new(4f, 5f, 0.8f),
        new(8.5f, 5f, 0.8f),
        new(10f, 1f, 0.8f),
        new(10.3f, -5f, 0.8f, 0.5f),
    ];

    /// <summary>Presses the west button, then hovers three seconds before the gate: its spikes are back by the time the pair arrives.</summary>
    private static readonly Waypoint[] Dawdle = [new(-8.5f, -2.5f, 0.8f), new(-7f, -6f), new(-4f, -4.8f, 0.8f, 3f), new(2f, -4.5f, 0.8f)];

    [Fact]
    public void Going_at_once_after_each_press_wins_with_three_stars_and_replays_the_same()
    {
        LevelFlight.WinWithThreeStars(Scene, WinningRoute, bubbles: 3, maxSeconds: 30);
    }

    [Fact]
    public void Dawdling_after_a_press_meets_the_gate_spikes_back_in_place()
    {
        var flight = LevelFlight.Fly(Scene, Dawdle, maxSeconds: 20);

        foreach (var ending in new[] { flight.Flown, flight.Replayed })
            Assert.True(ending is { Outcome: "lost", Cause: "Obstacle", LossCause: not null }, ending.ToString());
        // The gate was open when the pair set off: it is the timer, not the clock or a closed gate from the start.
        Assert.InRange(flight.Flown.GameSeconds, 6, 12);
        LevelFlight.StoreIfAsked("Level11-gate", flight);
    }
}
