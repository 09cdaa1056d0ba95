using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The fans level: a floor fan lifts the pair over the dividing wall, a detour under the corridor
/// takes the bubble over the spiked floor, and a wall fan blows into the pair's face along the
/// corridor to the goal.
/// </summary>
public sealed class Level13Tests
{
    private const string Scene = "Level13";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-7f, -3.5f, 0.9f),
        new(-5.5f, -2.5f, 0.9f),
        new(-3.5f, 4.6f, 0.9f),
        new(-2f, 4.8f),
        new(0f, 2f, 0.8f),
        new(0f, -2.5f, 0.8f),
        new(6f, -3.5f),
        new(0f, -2.0f, 0.9f),
        new(0f, 4.2f, 0.9f),
        new(6f, 3.4f, 0.9f),
        new(10.4f, 3.2f),
    ];

    [Fact]
    public void The_pilot_rides_the_lift_and_leans_into_the_head_wind_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 3, maxSeconds: 40);
    }
}
