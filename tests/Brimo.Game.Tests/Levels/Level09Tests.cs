using Brimo.Game.Tests.Pilot;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Level 9, bubbles that lead the way: three baffles fold the room into an S with spiked tips, a
/// trail of six bubbles shows the line round them, and two more wait in a detour below the goal.
/// </summary>
public sealed class Level09Tests
{
    private const string Scene = "Level09";

    /// <summary>Along the trail: up the west lane, over the first tip, down, under the middle tip, up, over the last tip.</summary>
    private static readonly Waypoint[] Trail =
    [
        new(-9.5f, -4f, 1f),
        new(-9.5f, 4.5f, 1f),
        new(-6f, 5.3f, 0.8f),
        new(-2.5f, 4.8f, 0.8f),
        new(-2.5f, -4.5f, 1f),
        new(1f, -5.3f, 0.8f),
        new(4.2f, -4f, 1f),
        new(4.2f, 4.3f, 1f),
        new(7f, 4.6f, 0.8f),
    ];

    private static readonly Waypoint Goal = new(10.9f, 4.6f, 0.8f, 0.5f);

    /// <summary>Down the east lane past the goal for the two detour bubbles, then back up.</summary>
    private static readonly Waypoint[] Detour = [new(10.4f, 2.5f, 0.8f), new(9.9f, -3.3f, 0.8f), new(11.7f, -3.3f, 0.7f)];

    [Fact]
    public void Following_the_trail_and_taking_the_detour_collects_every_bubble_and_wins_with_three_stars()
    {
        LevelFlight.WinWithThreeStars(Scene, [.. Trail, .. Detour, Goal], bubbles: 8, maxSeconds: 40);
    }

    [Fact]
    public void The_trail_alone_holds_six_bubbles_and_reaches_the_goal()
    {
        var flight = LevelFlight.Fly(Scene, [.. Trail, Goal], maxSeconds: 40);

        Assert.True(flight.Flown.Outcome == "won", $"flown: {flight.Flown}");
        Assert.Equal(6, flight.Flown.Bubbles);
    }

    [Fact]
    public void Dropping_down_a_lane_too_close_to_a_tip_meets_its_spikes()
    {
        Waypoint[] cut = [new(-9.5f, -4f), new(-9.5f, 4.5f), new(-6f, 5.3f), new(-2.8f, 4f), new(-2.8f, -4.5f)];

        var flight = LevelFlight.Fly(Scene, cut, maxSeconds: 40);

        Assert.True(flight.Flown is { Outcome: "lost", Cause: "Obstacle" }, $"flown: {flight.Flown}");
    }
}
