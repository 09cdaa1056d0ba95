using Brimo.Game.Tests.Pilot;
using Xunit.Abstractions;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The first level: off the floor by the left wall, up above the platforms, across the room and
/// into the goal on the high ledge by the right wall.
/// </summary>
public class Level01Tests(ITestOutputHelper output)
{
    /// <summary>Straight up by the left wall, clear of the west platform, then across at the goal's height.</summary>
    public static readonly Waypoint[] WinRoute =
    [
        new(-10.4f, 5.0f, 0.8f),
        new(11.0f, 4.9f, 0.5f, 2),
    ];

    [Fact]
    public void The_pilot_flies_up_and_across_into_the_goal_and_the_recording_wins_the_same()
    {
        var flight = LevelFlight.Fly("Level01", WinRoute, maxSeconds: 40);
        output.WriteLine($"flown {flight.Flown}, replayed {flight.Replayed}");
        Assert.Equal("won", flight.Flown.Outcome);
        Assert.Equal(flight.Flown, flight.Replayed);
        Assert.Equal(3, flight.Replayed.Stars);
        LevelFlight.StoreIfAsked("Level01-win", flight);
    }
}
