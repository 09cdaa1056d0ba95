using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// A tail wind fills the room's middle, and pillars stand in it from the floor (capped with
/// teeth) and hang from the ceiling by turns: the pair weaves over, under, over and under, the
/// rope wrapping each pillar, while the wind keeps pushing it onto the next one.
/// </summary>
public sealed class Level22Tests
{
    private const string Scene = "Level22";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-10.6f, -3.0f, 0.8f),
        new(-10.0f, 3.0f, 0.8f),
        new(-6.0f, 3.2f, 0.7f),
        new(-3.3f, 2.6f, 0.7f),
        new(-3.1f, -1.0f, 0.8f),
        new(-2.0f, -3.4f, 0.7f),
        new(-0.2f, -2.8f, 0.8f),
        new(0.3f, 3.0f, 0.8f),
        new(2.8f, 3.8f, 0.7f),
        new(5.4f, 2.6f, 0.7f),
        new(5.6f, -1.0f, 0.8f),
        new(6.6f, -3.4f, 0.7f),
        new(8.9f, -4.2f, 0.8f),
        new(10.6f, -5.2f),
    ];

    /// <summary>Up into the wind beside the first pillar rather than before it: the gust carries the pair onto its teeth.</summary>
    internal static readonly Waypoint[] RiseInTheGust = [new(-8.5f, -3.0f, 0.8f), new(-7.5f, 3.0f, 0.8f), new(-3.3f, 2.6f, 0.7f)];

    [Fact]
    public void The_pilot_weaves_through_the_pillars_in_the_wind_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 4, maxSeconds: 40);
    }

    [Fact]
    public void Rising_beside_a_capped_pillar_in_the_gust_meets_its_teeth()
    {
        LevelFlight.LosesTo(Scene, RiseInTheGust, "Spiked", "gust");
    }
}
