using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The plant row: three plants under a low roof, each starting its beat as the pair comes near,
/// so the row is crossed in one go on the tail wind; a floor fan lifts the pair at the end and the
/// upper hall leads back west over roof teeth to the goal.
/// </summary>
public sealed class Level18Tests
{
    private const string Scene = "Level18";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-9.5f, -2.1f, 0.6f, 0.6f),
        new(-2.5f, -2.0f, 0.8f),
        new(2.5f, -2.0f, 0.8f),
        new(8f, -2.6f, 0.9f),
        new(11.2f, 1.0f, 0.8f),
        new(10.5f, 4.5f, 0.9f),
        new(4f, 5f, 0.9f),
        new(-2f, 3.8f),
        new(-10.3f, 3.6f),
    ];

    /// <summary>Into the row and a wait over the first plant: its first bite comes a moment after the pair is near.</summary>
    internal static readonly Waypoint[] DawdleInTheRow = [new(-9.5f, -2.5f, 0.8f), new(-5f, -2.5f, 0.6f, 10f)];

    [Fact]
    public void The_pilot_rides_the_wind_through_the_plant_row_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 4, maxSeconds: 40);
    }

    [Fact]
    public void Waiting_over_the_first_plant_is_bitten_soon_after_it_wakes()
    {
        var flight = LevelFlight.LosesTo(Scene, DawdleInTheRow, "Bitten", "plant", maxSeconds: 20);
        // The plant sleeps until the pair comes near, then bites on its beat: well inside the clock.
        Assert.InRange(flight.Flown.GameSeconds, 2, 8);
    }
}
