using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// A low corridor over a floor of teeth, spanned by two crumbling bridges that hatches in the rock
/// above rain crates on: the pair keeps moving along the bridges between the waves, because a
/// bridge it rests on gives way and leaves it over the teeth.
/// </summary>
public sealed class Level28Tests
{
    private const string Scene = "Level28";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-10.5f, -2.8f, 0.7f),
        new(-8.0f, -2.6f),
        new(-4.5f, -2.4f),
        new(-0.5f, -2.6f),
        new(3.5f, -2.4f),
        new(7.5f, -2.6f),
        new(11.0f, -4.4f),
    ];

    /// <summary>Down onto the west bridge and a rest there under its hatch.</summary>
    internal static readonly Waypoint[] RestOnTheBridge = [new(-10.5f, -2.8f, 0.7f), new(-8.0f, -2.6f), new(-4.5f, -4.1f, 0.6f, 12f)];

    [Fact]
    public void The_pilot_crosses_the_bridges_between_the_crate_waves_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 5, maxSeconds: 45);
    }

    [Fact]
    public void A_pair_that_rests_on_a_bridge_drops_onto_the_teeth_when_it_gives_way()
    {
        var flight = LevelFlight.LosesTo(Scene, RestOnTheBridge, "Spiked", "bridge", maxSeconds: 30);
        // The planks give way a moment after the touch: the loss comes then, not at the first touch.
        Assert.InRange(flight.Flown.GameSeconds, 6, 16);
    }
}
