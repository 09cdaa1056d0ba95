using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Three ideas in sequence under a long roof and beyond it: a plant that wakes as the pair drops
/// in and bites on its beat, a floor button that pulls the spike gate in the dividing wall for
/// four seconds only, and a narrow gap between two shelves toothed underneath, threaded upward
/// to the goal.
/// </summary>
public sealed class Level25Tests
{
    private const string Scene = "Level25";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-11.8f, 3.6f, 0.8f),
        new(-11.6f, -4.5f, 0.8f),
        new(-11.0f, 0.2f, 0.7f),
        new(-1.5f, 0.0f, 0.9f),
        new(-2.5f, -4.6f, 0.7f),
        new(-1.0f, -3.0f),
        new(-0.5f, -5.0f, 0.5f, 0.3f),
        new(3.5f, -4.5f, 0.8f),
        new(8.6f, -2.5f, 0.7f),
        new(8.6f, 2.0f),
        new(8.6f, 4.5f, 0.7f),
        new(11.3f, 2.9f),
    ];

    /// <summary>The press, then a wait before the gate: its spikes are back when the pair gets there.</summary>
    internal static readonly Waypoint[] DawdleAtTheGate =
    [
        .. WinningRoute[..7],
        new(-0.5f, -3.5f, 0.8f, 3.5f),
        new(3.5f, -4.5f, 0.8f),
    ];

    [Fact]
    public void The_pilot_beats_the_plant_and_the_gate_and_threads_the_gap_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 5, maxSeconds: 45);
    }

    [Fact]
    public void A_pair_that_waits_after_the_press_meets_the_gate_spikes_back_in_place()
    {
        var flight = LevelFlight.LosesTo(Scene, DawdleAtTheGate, "Spiked", "gate", maxSeconds: 30);
        // Lost at the gate after the press, well inside the clock: the timer shut it, not the clock.
        Assert.InRange(flight.Flown.GameSeconds, 12, 22);
    }
}
