using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

public sealed class Level06Tests
{
    internal static readonly Waypoint[] WinningRoute =
    [
        new(-5f, -3.2f, 0.8f, 0.2f),
        new(-1f, -5.3f),
        new(6f, -5.5f, 0.8f),
        new(9.5f, -4.2f, 0.8f),
        new(10f, -5.6f, 0.8f, 2.0f),
        new(15.5f, -4.8f),
        new(20.5f, -3.5f, 0.8f),
        new(20.5f, 1.6f, 0.8f),
        new(23f, 3f, 0.8f),
        new(27f, 2.6f, 0.8f),
        new(32.5f, -5.5f, 0.8f),
        new(37.5f, -5.8f, 0.8f),
        new(42f, -5.6f, 0.8f),
        new(47.5f, -3.5f),
        new(51f, 0f, 0.8f),
        new(54.5f, -1.3f),
    ];

    [Fact]
    public void The_pilot_wins_the_button_level_with_three_stars()
    {
        var flight = LevelFlight.Fly("Level06", WinningRoute, maxSeconds: 90);
        Assert.Equal("won", flight.Flown.Outcome);
        Assert.Equal(flight.Flown.Score, flight.Replayed.Score);
        Assert.Equal(flight.Flown.Stars, flight.Replayed.Stars);
        Assert.Equal("won", flight.Replayed.Outcome);
        Assert.Equal(3, flight.Flown.Stars);
        LevelFlight.StoreIfAsked("Level06-win", flight);
    }
}
