using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// A shaft three storeys tall under the follow camera: each storey's fan lifts the pair through
/// the gap at the far end of its shelf, the shelves' undersides carry teeth beside the gaps, the
/// walls carry more, and crumbling steps offer a moment's rest over the floor teeth and between
/// the shelves.
/// </summary>
public sealed class Level24Tests
{
    private const string Scene = "Level24";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-6.0f, -3.5f, 0.8f),
        new(-2.0f, -1.4f, 0.7f),
        new(4.5f, -1.5f, 0.8f),
        new(7.0f, 0.5f, 0.8f),
        new(7.0f, 5.0f, 0.9f),
        new(2.0f, 5.8f, 0.8f),
        new(-3.5f, 6.0f, 0.8f),
        new(-7.0f, 8.5f, 0.8f),
        new(-7.0f, 13.0f, 0.9f),
        new(-2.0f, 13.8f, 0.8f),
        new(3.5f, 14.0f, 0.8f),
        new(7.0f, 16.0f, 0.8f),
        new(7.0f, 21.0f, 0.9f),
        new(2.0f, 21.6f, 0.8f),
        new(-2.5f, 21.5f, 0.7f),
        new(-7.2f, 20.95f),
    ];

    /// <summary>Straight up before the first gap: the teeth under the shelf's end.</summary>
    internal static readonly Waypoint[] UpTooSoon = [.. WinningRoute[..2], new(2.5f, -1.0f, 0.8f), new(2.5f, 4.0f, 0.8f)];

    [Fact]
    public void The_pilot_climbs_the_fan_shaft_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 5, maxSeconds: 45);
    }

    [Fact]
    public void Rising_short_of_the_gap_meets_the_teeth_under_the_shelf()
    {
        LevelFlight.LosesTo(Scene, UpTooSoon, "Spiked", "shelf");
    }
}
