using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The crumbling climb against the clock: four storeys under the follow camera, each left through
/// a hole plugged by a stone slab that gives way a moment after a bump from below and comes back
/// soon after, a funnel under each hole leading the pair in. On the way up: floor teeth, teeth
/// under a ceiling and on a wall, a fan blowing against the pair, a plant under the last hole.
/// </summary>
public sealed class Level31Tests
{
    private const string Scene = "Level31";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-3f, -4.2f, 0.8f),
        new(0f, -4.0f),
        new(3f, -4.6f, 0.8f),
        new(5f, -4.3f, 0.5f, 0.3f),
        new(5f, 1.5f, 0.8f),
        new(0f, 2.0f),
        new(-3f, 2.3f, 0.8f),
        new(-5f, 2.8f, 0.5f, 0.3f),
        new(-5f, 9.5f, 0.8f),
        new(0f, 9.8f),
        new(3f, 9.3f, 0.8f),
        new(5f, 9.8f, 0.5f, 0.3f),
        new(5f, 16.0f, 0.8f),
        new(5f, 19.3f, 0.8f),
        new(-3f, 19.0f),
        new(-5f, 19.0f, 0.5f, 0.3f),
        new(-5f, 24.5f, 0.8f),
        new(-5f, 25.5f, 0.7f),
        new(5f, 25.6f, 0.5f),
    ];

    /// <summary>Straight across the top storey at the plant's height instead of under the roof.</summary>
    internal static readonly Waypoint[] LowPastThePlant = [.. WinningRoute[..13], new(0f, 16.2f, 0.8f), new(-5f, 16.5f, 0.8f)];

    [Fact]
    public void The_pilot_climbs_through_every_plug_before_the_clock_for_three_stars()
    {
        LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 5, maxSeconds: 60);
    }

    [Fact]
    public void Crossing_the_top_storey_low_meets_the_plant()
    {
        LevelFlight.LosesTo(Scene, LowPastThePlant, "Bitten", "plant", maxSeconds: 50);
    }
}
