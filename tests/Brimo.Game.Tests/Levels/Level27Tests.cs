using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The bubble collector's level: twelve bubbles on one clean loop through what came before. East
/// along the floor over three sets of teeth, up the east shaft on a floor fan, west along the
/// upper lane through the button's spike gate (pressed on the way) with a tunnel's tail wind,
/// and down round the ceiling teeth into the goal's corner; the winning run takes every bubble.
/// </summary>
public sealed class Level27Tests
{
    private const string Scene = "Level27";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-11.8f, -3.0f),
        new(-8.0f, -4.0f, 0.8f),
        new(-6.0f, -4.0f),
        new(-2.0f, -4.0f),
        new(2.0f, -4.0f),
        new(6.0f, -5.0f),
        new(10.5f, -3.0f, 0.8f),
        new(11.0f, -1.0f, 0.8f),
        new(11.0f, 1.5f),
        new(10.5f, 4.0f, 0.8f),
        new(8.0f, 4.5f),
        new(6.0f, 3.2f),
        new(6.0f, 2.3f, 0.5f, 0.3f),
        new(2.0f, 4.0f),
        new(-2.0f, 4.0f),
        new(-7.0f, 4.6f),
        new(-9.0f, 1.8f),
        new(-10.8f, 4.0f),
    ];

    /// <summary>Up the shaft and straight west along the upper lane, past the button without pressing it.</summary>
    internal static readonly Waypoint[] PastTheButton = [.. WinningRoute[..11], new(2.0f, 4.0f), new(-6.0f, 4.0f)];

    [Fact]
    public void The_pilot_collects_every_bubble_on_one_clean_run_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 12, maxSeconds: 50);
    }

    [Fact]
    public void The_gate_across_the_upper_lane_stays_shut_until_its_button_is_pressed()
    {
        var flight = LevelFlight.LosesTo(Scene, PastTheButton, "Spiked", "gate", maxSeconds: 40);
        Assert.InRange(flight.Flown.GameSeconds, 12, 25);
    }
}
