using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Hold the door: the orange character drops into its slot onto its button, which pulls the thin
/// spike door beside it; the blue one slides through and drops onto its own button in the chamber
/// past the door, which holds the door open too, so orange can follow. Up the chamber, over the
/// wall and under the low roof past the plant biting on its beat to the goal.
/// </summary>
public sealed class Level21Tests
{
    private const string Scene = "Level21";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-11.2f, -6.0f, 0.7f, 0.4f),
        new(-9.0f, -6.5f, 1.6f, 0.6f),
        new(-8.8f, -4.9f, 0.6f, 0.3f),
        new(-8.0f, -4.6f, 0.5f),
        new(-8.0f, -1.5f, 0.8f),
        new(-8.1f, 3.0f, 0.7f),
        new(-5.5f, 3.2f, 0.8f),
        new(-2.5f, 3.5f, 0.8f),
        new(2.0f, -3.0f, 0.8f),
        new(4.0f, -2.1f, 0.5f, 0.7f),
        new(8.8f, -2.1f, 0.8f),
        new(10.6f, -5.2f),
    ];

    /// <summary>Blue for the door while orange still hovers over its slot: the door is out.</summary>
    internal static readonly Waypoint[] DoorUnheld = [new(-11.1f, -3.8f, 0.5f), new(-8.0f, -4.4f, 0.6f)];

    /// <summary>Under the roof at once, without waiting for the bite to pass.</summary>
    internal static readonly Waypoint[] IntoTheBite = [.. WinningRoute[..9], new(4.0f, -2.1f, 0.5f), new(8.8f, -2.1f, 0.8f), new(10.6f, -5.2f)];

    [Fact]
    public void The_pilot_holds_the_door_by_turns_and_slips_past_the_plant_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 3, maxSeconds: 40);
    }

    [Theory]
    [InlineData("door", "Spiked")]
    [InlineData("plant", "Bitten")]
    public void The_door_needs_a_button_held_and_the_plant_its_beat(string name, string cause)
    {
        LevelFlight.LosesTo(Scene, name == "door" ? DoorUnheld : IntoTheBite, cause, name);
    }
}
