using Brimo.Game.Tests.Pilot;
using Xunit.Abstractions;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The first level: off the floor by the left wall, up above the platforms, across the room and
/// into the goal on the ledge by the right wall, all inside a short budget.
/// </summary>
public class Level01Tests(ITestOutputHelper output)
{
    /// <summary>Straight up by the left wall, clear of the west platform, across under the ceiling through the ad bubble, then in at the goal's height.</summary>
    public static readonly Waypoint[] WinRoute =
    [
        new(-10.4f, 5.0f, 0.8f),
        new(2f, 6.0f, 0.9f),
        new(11.0f, 4.9f, 0.5f, 2),
    ];

    /// <summary>The same way, through the ad bubble as the quick way goes, with a rest above the middle platform.</summary>
    public static readonly Waypoint[] DawdlingRoute =
    [
        new(-10.4f, 5.0f, 0.8f),
        new(2f, 6.0f, 0.9f),
        new(0f, 3.6f, 0.8f, 4),
        new(7.5f, 5.6f, 0.8f),
        new(11.0f, 4.9f, 0.5f, 2),
    ];

    [Fact]
    public void The_pilot_flies_up_and_across_into_the_goal_and_the_recording_wins_the_same()
    {
        var flight = LevelFlight.Fly("Level01", WinRoute, maxSeconds: 30);
        output.WriteLine($"flown {flight.Flown}, replayed {flight.Replayed}");
        Assert.Equal("won", flight.Flown.Outcome);
        Assert.Equal(("won", flight.Flown.Score, flight.Flown.Stars), (flight.Replayed.Outcome, flight.Replayed.Score, flight.Replayed.Stars));
        Assert.Equal(3, flight.Replayed.Stars);
        LevelFlight.StoreIfAsked("Level01-win", flight);
    }

    [Fact]
    public void A_win_that_stops_on_the_way_earns_fewer_stars()
    {
        var flight = LevelFlight.Fly("Level01", DawdlingRoute, maxSeconds: 30);
        output.WriteLine($"flown {flight.Flown}");
        Assert.Equal("won", flight.Flown.Outcome);
        Assert.InRange(flight.Flown.Stars, 1, 2);
    }
}
