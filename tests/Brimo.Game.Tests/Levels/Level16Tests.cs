using Brimo.Game.Scoring;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The bubble level: three lanes in an S strung with bubbles, so that the clean route takes every
/// one and finishes perfect; the slot through the upper shelf beside the goal is the shortcut
/// that skips most of them.
/// </summary>
public sealed class Level16Tests
{
    private const string Scene = "Level16";

    internal static readonly Waypoint[] WinningRoute =
    [
        new(-6f, -4.3f),
        new(-1.5f, -4.1f),
        new(1.5f, -3.6f, 0.7f),
        new(4.5f, -4.0f),
        new(10.8f, -0.1f, 0.7f),
        new(9.5f, 1.0f, 0.8f),
        new(4.5f, 0.0f),
        new(0f, 0.0f),
        new(-6f, 0.0f),
        new(-10.8f, 2.2f, 0.7f),
        new(-10.6f, 5.0f, 0.8f),
        new(-5f, 4.8f),
        new(0.5f, 4.4f),
        new(10.5f, 5.0f),
    ];

    [Fact]
    public void The_clean_route_takes_every_bubble_for_three_stars_and_a_perfect_finish()
    {
        var flight = LevelFlight.WinsWithThreeStars(Scene, WinningRoute, bubbles: 10, maxSeconds: 45);

        using var engine = new Engine(CheckedContent.Options(new SimulatedClock()));
        var balance = GameSetup.Install(engine, ContentLibrary.FindContentRoot()!).GetAsset<LevelBalancerConfig>(Scene);
        Assert.Equal(balance.bubbleCount, flight.Flown.Bubbles);
        Assert.Equal(FinishedLevelState.Perfect, ScoreRules.Finish(flight.Flown.Bubbles, 0, balance, balance, out _));
    }
}
