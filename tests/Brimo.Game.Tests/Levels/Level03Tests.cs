using Brimo.Game.Elements;
using Brimo.Game.Scoring;
using Brimo.Game.Tests.Level;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Levels;

/// <summary>
/// Level 3, the spikes: a pillar splits the room and its one gap is lined with teeth above and
/// below; floor beds, ceiling teeth and a spiked pillar face guard the way to a goal held up
/// under the ceiling.
/// </summary>
public sealed class Level03Tests
{
    /// <summary>
    /// Lift clear of the start's floor bed before going east, take the low bubble over it, climb to
    /// the middle of the gap and cross it level, rise to the bubble under the ceiling teeth, then
    /// settle into the goal above its ledge.
    /// </summary>
    private static readonly Waypoint[] WinningRoute =
    [
        new(-9.5f, -4.0f),
        new(-5f, -4.0f),
        new(-3.5f, 0f),
        new(2.5f, 0f),
        new(6.5f, 4.0f),
        new(10.9f, 2.6f, 0.8f, 0.5f),
    ];

    /// <summary>Takes the low bubble, then heads for the gap without climbing: the pillar's face teeth end it.</summary>
    private static readonly Waypoint[] SpikeRoute =
    [
        new(-9.5f, -4.0f),
        new(-5f, -3.8f),
        new(-1f, -3.4f),
    ];

    [Fact]
    public void The_pilot_threads_the_spiked_gap_and_wins_with_three_stars()
    {
        var flight = LevelFlight.Fly("Level03", WinningRoute, maxSeconds: 30);

        Assert.True(flight.Flown.Outcome == "won", $"flown: {flight.Flown}");
        Assert.Equal(3, flight.Flown.Stars);
        Assert.Equal(2, flight.Flown.Bubbles);
        Assert.Equal(
            (flight.Flown.Outcome, flight.Flown.Score, flight.Flown.Stars, flight.Flown.Bubbles),
            (flight.Replayed.Outcome, flight.Replayed.Score, flight.Replayed.Stars, flight.Replayed.Bubbles));
        LevelFlight.StoreIfAsked("Level03-win", flight);
    }

    [Fact]
    public void Hovering_three_seconds_before_the_gap_still_wins_but_not_the_third_star()
    {
        var hesitant = WinningRoute.ToArray();
        hesitant[2] = hesitant[2] with { HoldSeconds = 3 };

        var flight = LevelFlight.Fly("Level03", hesitant, maxSeconds: 30);

        Assert.True(flight.Flown.Outcome == "won", $"flown: {flight.Flown}");
        Assert.Equal(2, flight.Flown.Bubbles);
        Assert.InRange(flight.Flown.Stars, 1, 2);
    }

    [Fact]
    public void Drifting_low_into_the_pillar_teeth_loses_the_level_to_the_obstacle()
    {
        var flight = LevelFlight.Fly("Level03", SpikeRoute, maxSeconds: 15);

        foreach (var ending in new[] { flight.Flown, flight.Replayed })
        {
            Assert.True(ending is { Outcome: "lost", Cause: "Obstacle" }, ending.ToString());
            Assert.Equal(0, ending.Score);
        }
        // The teeth, not the clock: the run ends well inside the budget.
        Assert.InRange(flight.Flown.GameSeconds, 1, 8);
        LevelFlight.StoreIfAsked("Level03-spike", flight);
    }

    [Fact]
    public void Every_spike_is_armed_and_seen_and_the_balance_counts_every_bubble()
    {
        LevelWorld.ResetSingletons();
        var clock = new SimulatedClock();
        using var engine = new Engine(CheckedContent.Options(clock));
        PilotFlight.Game(ContentLibrary.FindContentRoot()!)(engine, new ScriptedPilot(engine, []));
        engine.Scenes.LoadSceneNow(3);
        new HeadlessHost(engine, clock).RunFrames(2);
        try
        {
            var scene = engine.Scenes.Active;
            Assert.Equal("Level03", scene.Name);
            var spikes = scene.FindAll<Spike>();
            Assert.True(spikes.Count >= 8, $"only {spikes.Count} spikes");
            // The characters' vision sweeps the danger layer only: a spike off it hurts without a scream.
            Assert.All(spikes, s => Assert.Equal(GameLayers.Danger, s.SceneObject.Layer));
            Assert.All(spikes, s => Assert.True(s.GetComponent<Brimo.Runtime.Physics.Collider>()!.Enabled, s.SceneObject.Name));

            var balance = LevelBalancer.sInstance!.config!;
            Assert.Equal(3, balance.index);
            Assert.Equal(0, balance.adCount);
            Assert.Equal(scene.FindAll<Fuel>().Count, balance.bubbleCount);
        }
        finally
        {
            LevelWorld.ResetSingletons();
        }
    }
}
