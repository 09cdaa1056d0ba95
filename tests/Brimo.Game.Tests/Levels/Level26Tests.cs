using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// A row of three overhangs hanging from the ceiling, toothed at their tips, over a floor of
/// teeth: the pair swings through the band between them against a wall fan's head wind, rises
/// into a bay for a bubble, dips under a fan blowing down, and climbs over a ledge to the goal.
/// </summary>
public sealed class Level26Tests
{
    private const string Scene = "Level26";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-10.0f, -3.8f, 0.7f),
        new(-9.0f, -4.0f, 0.7f),
        new(-6.0f, -4.0f, 0.8f),
        new(-3.5f, -2.0f, 0.8f),
        new(-3.5f, 2.0f, 0.7f),
        new(-3.5f, -3.6f, 0.7f),
        new(-1.0f, -4.0f, 0.8f),
        new(1.5f, -3.9f, 0.7f),
        new(4.0f, -4.0f, 0.8f),
        new(7.2f, -4.0f, 0.7f),
        new(8.0f, -1.0f, 0.7f),
        new(8.0f, 1.0f),
        new(8.3f, 4.8f, 0.8f),
        new(11.0f, 3.6f),
    ];

    /// <summary>Straight east at the height of the overhangs' tips, without dipping under them.</summary>
    internal static readonly Waypoint[] StraightAcross = [new(-10.0f, -2.6f, 0.7f), new(2.0f, -2.6f, 0.7f)];

    [Fact]
    public void The_pilot_swings_under_the_overhangs_against_the_fans_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 5, maxSeconds: 45);
    }

    [Fact]
    public void A_pair_that_flies_straight_across_meets_the_first_overhangs_teeth()
    {
        var flight = LevelFlight.LosesTo(Scene, StraightAcross, "Spiked", "overhang", maxSeconds: 20);
        Assert.InRange(flight.Flown.GameSeconds, 1, 8);
    }
}
