using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Crate waves and a button: hatches under the long shelf drop crates on the lower corridor over
/// its teeth, the floor button past them pulls the gate upstairs, and the east pocket holds two
/// bubbles under a third hatch before the climb and the run back west over the shelf.
/// </summary>
public sealed class Level23Tests
{
    private const string Scene = "Level23";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-7.5f, -4.5f, 0.8f),
        new(-4.0f, -3.5f, 0.7f),
        new(-0.8f, -2.6f, 0.8f),
        new(2.2f, -5.4f, 0.6f, 0.3f),
        new(5.5f, -2.4f, 0.8f),
        new(9.8f, -2.4f, 0.8f),
        new(11.0f, -5.3f, 0.7f),
        new(12.0f, -3.0f, 0.7f),
        new(10.5f, 2.5f, 0.9f),
        new(5.0f, 3.0f, 0.8f),
        new(0.5f, 3.5f, 0.7f),
        new(-5.0f, 2.5f, 0.8f),
        new(-10.4f, 2.1f),
    ];

    /// <summary>The same way without touching the button: the gate upstairs is still out.</summary>
    internal static readonly Waypoint[] SkipTheButton = [.. WinningRoute[..3], .. WinningRoute[4..]];

    [Fact]
    public void The_pilot_presses_the_button_under_the_crates_and_takes_the_pocket_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 4, maxSeconds: 45);
    }

    [Fact]
    public void Skipping_the_button_runs_into_the_gate()
    {
        LevelFlight.LosesTo(Scene, SkipTheButton, "Spiked", "gate");
    }
}
