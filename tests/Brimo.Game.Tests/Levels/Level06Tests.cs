using Brimo.Game.Camera;
using Brimo.Game.Elements;
using Brimo.Game.Level;
using Brimo.Game.Scoring;
using Brimo.Game.Tests.Level;
using Brimo.Game.Tests.Pilot;
using Brimo.Runtime;
using Brimo.Runtime.Data;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Levels;

/// <summary>The button level: orange-only, sit-on and stay-on buttons in front of their spikes, over about three screens.</summary>
public sealed class Level06Tests
{
    // Midpoint targets: up under the shelf so that orange bumps its button, through the first gate
    // low, over the green button's lip and onto it for its hold time, up the updraft and through
    // the second gate, onto the long plate and along it under the teeth, over the goal's perch.
    internal static readonly Waypoint[] WinningRoute =
    [
        new(-5f, -3.2f, 0.8f, 0.2f),
        new(-1f, -5.3f),
        new(6f, -5.5f, 0.8f),
        new(9.5f, -4.2f, 0.8f),
        new(10f, -5.6f, 0.8f, 2.0f),
        new(15.5f, -4.8f),
        new(20.5f, -3.5f, 0.8f),
        new(20.5f, 1.6f, 0.8f),
        new(23f, 3f, 0.8f),
        new(27f, 2.6f, 0.8f),
        new(32.5f, -5.5f, 0.8f),
        new(37.5f, -5.8f, 0.8f),
        new(42f, -5.6f, 0.8f),
        new(47.5f, -3.5f),
        new(51f, 0f, 0.8f),
        new(54.5f, -1.3f),
    ];

    [Fact]
    public void The_pilot_wins_the_button_level_with_three_stars()
    {
        var flight = LevelFlight.Fly("Level06", WinningRoute, maxSeconds: 90);
        Assert.Equal("won", flight.Flown.Outcome);
        Assert.Equal("won", flight.Replayed.Outcome);
        Assert.Equal(flight.Flown.Score, flight.Replayed.Score);
        Assert.Equal(flight.Flown.Stars, flight.Replayed.Stars);
        Assert.Equal(3, flight.Flown.Stars);
        Assert.Equal(5, flight.Flown.Bubbles);
        LevelFlight.StoreIfAsked("Level06-win", flight);
    }

    [Fact]
    public void Every_button_guards_spikes_and_the_level_counts_its_bubbles_and_follows_the_pair()
    {
        LevelWorld.ResetSingletons();
        var clock = new SimulatedClock();
        using var engine = new Engine(CheckedContent.Options(clock));
        GameSetup.Install(engine, ContentLibrary.FindContentRoot()!, null, new ScriptedInput());
        engine.Scenes.LoadSceneNow(6);
        new HeadlessHost(engine, clock).RunFrames(3);
        var scene = engine.Scenes.Active;

        var buttons = scene.FindAll<InteractionButton>(true);
        Assert.All(buttons, b =>
        {
            Assert.NotEmpty(b.spikes);
            Assert.True(b.instantiatedPolen.IsAlive(), $"{b.SceneObject.Name} shows no pollen guide");
            Assert.True(b.isReleased, $"{b.SceneObject.Name} starts pressed");
        });
        Assert.Contains(buttons, b => b.whoCanToogle == WhoCanToogle.p1);
        Assert.Contains(buttons, b => b.deactivateOn == DeactivateOn.hold);
        Assert.Contains(buttons, b => b.reverseToogleOn == ReverseOn.leave);

        var balance = scene.FindAll<LevelBalancer>(true).Single().config!;
        Assert.Equal((6, 0), (balance.index, balance.adCount));
        Assert.Equal(scene.FindAll<Fuel>(true).Count, balance.bubbleCount);

        var follow = scene.FindAll<Camera2DFollow>(true).Single();
        Assert.NotNull(follow.GetComponent<ScreenShake>());
        Assert.Equal(2, follow.currentTargets.Count);
        Assert.Single(scene.FindAll<Brimo.Runtime.Rendering.Camera>(true));
        LevelWorld.ResetSingletons();
    }
}
