using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Fans over a pit of teeth lift the pair from one crumbling step to the next; the east fan
/// carries it over the long shelf, whose teeth it clears on the way back west to the goal.
/// </summary>
public sealed class Level20Tests
{
    private const string Scene = "Level20";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-8f, -4.8f, 0.8f),
        new(-6.6f, -2.4f, 0.7f),
        new(-3.3f, -1.2f, 0.8f),
        new(0f, -1.0f, 0.7f),
        new(3.6f, -0.6f, 0.8f),
        new(8.5f, -2.5f, 0.8f),
        new(10.2f, 1.5f, 1.2f),
        new(9.5f, 4.5f, 0.8f),
        new(5f, 5.3f, 0.8f),
        new(-0.3f, 5.0f, 0.7f),
        new(-5f, 4.8f, 0.8f),
        new(-10.3f, 3.45f),
    ];

    /// <summary>Along the shelf too low: the hanging character catches the shelf's teeth.</summary>
    internal static readonly Waypoint[] LowOverTheShelf = [.. WinningRoute[..8], new(5f, 3.6f, 0.8f), new(-0.3f, 3.6f, 0.7f), new(-10.3f, 3.45f)];

    [Fact]
    public void The_pilot_rides_the_fans_over_the_pit_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 4, maxSeconds: 45);
    }

    [Fact]
    public void Skimming_the_shelf_catches_its_teeth()
    {
        LevelFlight.LosesTo(Scene, LowOverTheShelf, "Spiked", "shelf");
    }
}
