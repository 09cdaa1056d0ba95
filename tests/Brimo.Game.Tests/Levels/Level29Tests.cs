using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The long wind-tunnel chase under the follow camera: a tail wind carries the pair over and
/// under three spiked baffles, a fan hung from the ceiling blows down onto floor teeth, a fast
/// tube with teeth on its floor, and an updraft lifts the pair onto the goal's ledge.
/// </summary>
public sealed class Level29Tests
{
    private const string Scene = "Level29";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-5f, 1.5f, 0.9f),
        new(0f, 2.0f, 0.7f),
        new(4f, -1f, 0.9f),
        new(8f, -4.8f),
        new(11f, -2f, 0.9f),
        new(13f, 2.0f, 0.9f),
        new(16f, 2.2f, 0.7f),
        new(21f, -1f, 0.9f),
        new(24f, 0f, 0.9f),
        new(28.5f, -1.5f, 0.9f),
        new(33f, -5.5f, 0.7f),
        new(36f, 0.3f, 0.8f),
        new(45f, -0.4f),
        new(52f, -0.3f, 0.8f),
        new(59.5f, 0.5f, 0.8f),
        new(63.5f, 1.0f, 0.5f),
    ];

    /// <summary>Low under the hanging fan: its blast presses the pair onto the floor teeth.</summary>
    internal static readonly Waypoint[] UnderTheFan = [.. WinningRoute[..8], new(26f, -3.5f, 0.9f), new(33f, -5.5f, 0.7f)];

    [Fact]
    public void The_pilot_rides_the_gale_through_every_baffle_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 6, maxSeconds: 50);
    }

    [Fact]
    public void Flying_low_under_the_fan_is_blown_onto_the_teeth()
    {
        LevelFlight.LosesTo(Scene, UnderTheFan, "Spiked", "fan");
    }
}
