using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The crumbling climb: a button on the far floor pulls the spikes that bar the upper corridor,
/// and the only way up is a shaft floored twice with slabs that crumble a moment after a touch.
/// </summary>
public sealed class Level17Tests
{
    private const string Scene = "Level17";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-6f, -5f, 0.8f),
        new(1.5f, -4.6f),
        new(5f, -3.8f, 0.8f),
        new(10.5f, -5.4f, 0.8f, 0.3f),
        new(9f, -3.6f, 0.8f),
        new(1f, -3.8f, 0.9f),
        new(-6f, -4.4f, 0.8f),
        new(-6f, -2.8f, 0.7f, 1.0f),
        new(-6f, -0.3f, 0.7f, 1.0f),
        new(-6f, 2.6f, 0.8f),
        new(-6f, 5.2f, 0.8f),
        new(-3f, 4.9f, 0.8f),
        new(2.5f, 4.9f),
        new(11.2f, 4.9f),
    ];

    /// <summary>Straight up the shaft and along the corridor without the button: the gate is still up.</summary>
    internal static readonly Waypoint[] SkipTheButton = [.. WinningRoute[6..]];

    [Fact]
    public void The_pilot_presses_the_button_and_climbs_the_crumbling_shaft_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 3, maxSeconds: 50);
    }

    [Fact]
    public void Skipping_the_button_runs_into_the_gate_spikes()
    {
        LevelFlight.LosesTo(Scene, SkipTheButton, "Spiked", "gate");
    }
}
