using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The second level: two shelves fold the room into three lanes, so the way to the goal snakes
/// right, left and right again, longer than the countdown alone allows for a careful flight;
/// time bubbles hang in the lanes and in the turns.
/// </summary>
public class Level02Tests
{
    private const string Scene = "Level02";

    /// <summary>
    /// Over the floor spike, into the lower right corner, up, over the lower shelf's spike, into
    /// the far left end of the middle lane, up, under the ceiling over the upper shelf's spike, in.
    /// </summary>
    private static readonly Waypoint[] EveryBubble =
    [
        new(-10f, -6.3f, 1.2f),
        new(6f, -6.2f, 0.8f),
        new(14.0f, -6.0f, 1.0f),
        new(15.6f, -5.4f, 0.6f),
        new(14.5f, 0.4f, 1.0f),
        new(3f, 0.4f, 0.8f),
        new(-6f, 0.2f, 1.0f),
        new(-15.4f, -1.0f, 0.7f),
        new(-14.5f, 6.2f, 1.0f),
        new(0f, 7.0f, 0.8f),
        new(14.6f, 6.3f, 0.5f),
    ];

    /// <summary>Down the middle of each lane, cutting the turns: only the bubbles right on that line are caught.</summary>
    private static readonly Waypoint[] Direct =
    [
        new(-10f, -6.3f, 1.2f),
        new(13.5f, -6.0f, 1.2f),
        new(14.0f, 0.4f, 1.2f),
        new(-14f, 0.4f, 1.2f),
        new(-14f, 6.2f, 1.2f),
        new(14.6f, 6.3f, 0.5f),
    ];

    [Fact]
    public void A_flight_through_every_bubble_wins_with_three_stars_and_replays_the_same()
    {
        var flight = LevelFlight.Fly(Scene, EveryBubble, maxSeconds: 40);
        Assert.Equal("won", flight.Flown.Outcome);
        Assert.Equal(5, flight.Flown.Bubbles);
        Assert.Equal(3, flight.Flown.Stars);
        Assert.Equal((flight.Flown.Outcome, flight.Flown.Score, flight.Flown.Stars, flight.Flown.Bubbles),
            (flight.Replayed.Outcome, flight.Replayed.Score, flight.Replayed.Stars, flight.Replayed.Bubbles));
        LevelFlight.StoreIfAsked("Level02-win", flight);
    }

    [Fact]
    public void A_flight_that_leaves_the_corner_bubbles_wins_with_fewer_stars()
    {
        var direct = LevelFlight.Fly(Scene, Direct, maxSeconds: 40);
        var every = LevelFlight.Fly(Scene, EveryBubble, maxSeconds: 40);
        Assert.Equal("won", direct.Flown.Outcome);
        Assert.InRange(direct.Flown.Bubbles, 0, 4);
        // The direct line is the shorter flight, yet the bubbles in the turns are worth the detour.
        Assert.True(direct.Flown.GameSeconds < every.Flown.GameSeconds, $"direct {direct.Flown}, every bubble {every.Flown}");
        Assert.InRange(direct.Flown.Stars, 1, 2);
        Assert.True(direct.Flown.Score < every.Flown.Score, $"direct {direct.Flown}, every bubble {every.Flown}");
    }
}
