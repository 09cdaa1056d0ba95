using System.Text.Json;
using Brimo.Game.Elements;
using Brimo.Game.Scoring;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Game.Tests.Level;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// The carnivorous plant level: a plant stands under the hanging gate that splits the room, and
/// the only way to the goal is over its head, through the height its bite reaches.
/// </summary>
public sealed class Level04Tests
{
    /// <summary>
    /// Hover beside the gate, above the spikes, until the plant has snapped, then cross while its head is
    /// down; on the far side dip for the bubble over the second spike, then climb past the other to the goal.
    /// </summary>
    public static readonly Waypoint[] WinningRoute =
    [
        new(-4.3f, -2.1f, 0.9f, 1.5f),
        new(3.0f, -2.3f, 0.9f),
        new(6.0f, -3.0f, 0.8f),
        new(9.6f, 0.5f, 0.9f),
        new(10.3f, 3.2f),
    ];

    /// <summary>Straight to the gap and a hover over the plant's head: the next bite finds the hanging blue one.</summary>
    public static readonly Waypoint[] HoverOverThePlant = [new(0f, -2.2f, 0.6f, 10f)];

    [Fact]
    public void Waiting_for_the_bite_wins_with_three_stars_and_every_bubble()
    {
        var flight = LevelFlight.Fly("Level04", WinningRoute, maxSeconds: 25);

        Assert.Equal("won", flight.Flown.Outcome);
        Assert.Equal(flight.Flown with { GameSeconds = 0 }, flight.Replayed with { GameSeconds = 0 });
        Assert.Equal(3, flight.Flown.Stars);
        Assert.Equal(2, flight.Flown.Bubbles);
        LevelFlight.StoreIfAsked("Level04-win", flight);
    }

    [Fact]
    public void Hovering_over_the_plant_is_bitten_and_ends_the_level_lost_to_an_obstacle()
    {
        var flight = LevelFlight.Fly("Level04", HoverOverThePlant, maxSeconds: 15);

        Assert.Equal(("lost", "Obstacle"), (flight.Flown.Outcome, flight.Flown.Cause));
        Assert.Equal(("lost", "Obstacle"), (flight.Replayed.Outcome, flight.Replayed.Cause));
        // Bitten, not timed out: the plant snaps every few seconds, well inside the budget.
        Assert.InRange(flight.Flown.GameSeconds, 1, 8);
        LevelFlight.StoreIfAsked("Level04-plant", flight);
    }

    [Fact]
    public void The_balance_asset_counts_the_bubbles_the_scene_places()
    {
        var root = ContentLibrary.FindContentRoot()!;
        var clock = new SimulatedClock();
        using var engine = new Runtime.Engine(CheckedContent.Options(clock));
        GameSetup.Install(engine, root, null, new ScriptedInput());
        engine.Scenes.LoadSceneNow(4);
        new HeadlessHost(engine, clock).RunFrames(2);

        var scene = engine.Scenes.Active;
        Assert.Equal("Level04", scene.Name);
        var config = scene.FindAll<LevelBalancer>(true).Single().config!;
        Assert.Equal((4, 0), (config.index, config.adCount));
        Assert.Equal(config.bubbleCount, scene.FindAll<Fuel>(true).Count());
        Assert.Single(scene.FindAll<FlyTrap>(true));
    }
}
