using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The button puzzle that pulls the pair apart: the orange button sits at the top of a shaft only
/// the orange character fits (a funnel under the rock leads it in), the blue one at the end of a
/// floor slot only the blue character fits, and each pulls one of the two spikes of the gate to
/// the goal for a while only: the orange one long enough to reach the slot, the blue one for the
/// climb to the gate.
/// </summary>
public sealed class Level30Tests
{
    private const string Scene = "Level30";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-7f, -5f, 0.8f),
        new(-10f, -4.5f),
        new(-10f, -3.2f),
        new(-10f, -2.6f, 0.4f, 0.5f),
        new(-10f, 0.5f, 1.75f, 0.8f),
        new(-10f, -4.6f, 0.8f),
        new(-6f, -4.6f, 0.8f),
        new(-2f, 0.5f),
        new(3f, -4f, 0.8f),
        new(4.5f, -5.8f),
        new(8.0f, -6.3f, 1.3f, 0.5f),
        new(3f, -2f, 0.8f),
        new(2f, 3.4f),
        new(6f, 3.4f, 0.7f),
        new(10.3f, 3.6f, 0.5f),
    ];

    /// <summary>The orange key only: the gate's lower spike is still out.</summary>
    internal static readonly Waypoint[] OneKey = [.. WinningRoute[..9], .. WinningRoute[11..]];

    [Fact]
    public void The_pilot_turns_both_keys_and_beats_the_gate_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 4, maxSeconds: 50);
    }

    [Fact]
    public void Turning_one_key_only_leaves_a_spike_in_the_gate()
    {
        LevelFlight.LosesTo(Scene, OneKey, "Spiked", "one-key");
    }
}
