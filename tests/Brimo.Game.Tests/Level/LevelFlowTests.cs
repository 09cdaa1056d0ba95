/*
 * Drives the level controller through registration, start, pause, win, game over and teardown in a
 * headless engine. Each test builds its own LevelWorld and stages its scene in code. Most then run
 * one frame before acting, because the pair becomes the controller's player only on its first
 * frame. GameManager.sInstance is static and outlives an engine, so the tests read it after
 * loading, and the world clears it when it is built and disposed.
 */
using System.Numerics;
using Brimo.Game.Level;
using Brimo.Game.Scoring;

namespace Brimo.Game.Tests.Level;

public class LevelFlowTests
{
    [Fact]
    public void Characters_register_when_created_and_the_pair_starts_the_level_on_its_first_frame()
    {
        using var w = new LevelWorld();
        int starts = 0, awakensSeen = 0;
        SceneObjectProbe? probe = null;
        var pair = w.LoadPair(extra: (e, s) => probe = e.CreateStagedObject("Probe", null, s).AddComponent<SceneObjectProbe>());

        // Registration happens in the created hooks, before any frame.
        Assert.Same(pair.V.Obj, pair.Main!.vertical);
        Assert.Same(pair.H.Obj, pair.Main.horizontal);
        Assert.Same(pair.V.Controller, pair.Main.GetVerticalPlayer());
        Assert.Same(pair.H.Controller, pair.Main.GetHorizontalPlayer());
        var gm = GameManager.sInstance!;
        // Loading has already given the pair its two characters, but the controller has no player
        // until a frame runs.
        Assert.Null(gm.GetPlayer());
        // Both counters must be subscribed before the first frame, or they would miss the events
        // it raises.
        gm.OnGameStart.Subscribe(() => starts++);
        gm.OnGameAwaken.Subscribe(() => awakensSeen++);

        w.Frames(1);
        Assert.Same(pair.Root, gm.GetPlayer());
        Assert.Equal(1, starts);
        Assert.Equal(1, awakensSeen);
        // One of the two subscribers is the lambda above, so the staged scene itself adds exactly
        // one.
        Assert.Equal(2, gm.OnGameAwaken.SubscriberCount);
        // The probe's frame hook ran after every first-frame hook, with the pair registered.
        Assert.True(probe!.SawRegisteredPair);

        // Thirty more frames show that the start is raised once and not again on later frames.
        w.Frames(30);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_and_a_destroyed_one_counts_as_empty()
    {
        using var w = new LevelWorld();
        Brimo.Runtime.Scenes.SceneObject? second = null;
        w.LoadPair(extra: (e, s) => second = e.CreateStagedObject("Second", null, s).AddComponent<GameManager>().SceneObject);
        var first = GameManager.sInstance;
        // The frame gives the duplicate time to be destroyed. The instance read before it belongs
        // to the object staged first and must survive.
        w.Frames(1);
        Assert.False(second!.IsLive);
        Assert.Same(first, GameManager.sInstance);

        // The next level's controller takes over from the destroyed one.
        w.LoadPair();
        Assert.NotSame(first, GameManager.sInstance);
        Assert.True(GameManager.sInstance!.IsLive);
    }

    [Fact]
    public void The_timer_on_the_same_object_is_subscribed_while_the_controller_lives()
    {
        using var w = new LevelWorld();
        GameManager? gm = null;
        w.Load((e, s) =>
        {
            var o = e.CreateStagedObject("LevelSystems", null, s);
            gm = o.AddComponent<GameManager>();
            o.AddComponent<TimerHandler>();
        });
        // No frame has run, so the subscription must come from loading the scene.
        Assert.Equal(1, gm!.OnGameStart.SubscriberCount);
        w.Engine.DestroyNow(gm.SceneObject);
        Assert.Equal(0, gm.OnGameStart.SubscriberCount);
    }

    [Fact]
    public void Pausing_twice_stays_paused_and_resuming_restores_time_controllers_and_sounds()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        w.Frames(1);
        var gm = GameManager.sInstance!;

        gm.Pause(true);
        // The second pause runs with the time scale already at 0. If it saved that 0 as the value
        // to restore, the single resume below would not give 1.
        gm.Pause(true);
        Assert.True(gm.isPaused);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.False(pair.V.Controller.Enabled);
        Assert.False(pair.H.Controller.Enabled);
        Assert.False(pair.V.ThrustSound.SceneObject.ActiveSelf);
        Assert.False(pair.H.IdleSound.SceneObject.ActiveSelf);

        gm.Pause(false);
        Assert.False(gm.isPaused);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.True(pair.V.Controller.Enabled);
        Assert.True(pair.H.Controller.Enabled);
        Assert.True(pair.V.ThrustSound.SceneObject.ActiveSelf);
        Assert.True(pair.H.IdleSound.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_win_during_a_pause_restores_time_scale_1_and_freezes_the_pair()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        w.Frames(1);
        var gm = GameManager.sInstance!;
        // Pausing first puts the time scale at 0, so the 1 expected below has to come from Win.
        gm.Pause(true);

        gm.Win();
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.True(gm.isPaused); // the flag is reported, not changed
        Assert.False(pair.V.Controller.Enabled);
        Assert.False(pair.H.Controller.Enabled);
        Assert.False(pair.V.ThrustSound.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_game_over_freezes_the_pair_and_silences_it_without_touching_time()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        w.Frames(1);
        GameManager.sInstance!.GameOver(new Vector2(1, 2), obstacle: false);
        Assert.False(pair.V.Controller.Enabled);
        Assert.False(pair.H.Controller.Enabled);
        Assert.False(pair.H.ThrustSound.SceneObject.ActiveSelf);
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Endings_and_pause_before_the_pair_registered_do_nothing_to_the_pair()
    {
        using var w = new LevelWorld();
        var pair = w.LoadPair();
        var gm = GameManager.sInstance!;
        // No frame has run, so the controller exists while GetPlayer is still null. All three
        // calls have to cope with that.
        gm.Pause(true);
        gm.Win();
        gm.GameOver(Vector2.Zero, true);
        Assert.True(pair.V.Controller.Enabled);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_pair_without_a_level_controller_warns_and_does_not_start()
    {
        using var w = new LevelWorld();
        w.LoadPair(o => o.WithGameManager = false);
        // The first frame is when the pair would start the level, so the missing controller has
        // been noticed by now.
        w.Frames(2);
        Assert.Contains(w.Warnings, m => m.Contains("no GameManager", StringComparison.Ordinal));
    }

    /// <summary>Checks in its frame hook (after every first-frame hook) that the pair has registered.</summary>
    private sealed class SceneObjectProbe : Brimo.Runtime.Scenes.Component
    {
        /// <summary>
        /// Stays false if the hook does not run on frame 1, so a probe that never ran fails the
        /// test too.
        /// </summary>
        public bool SawRegisteredPair;

        protected override void OnFrame()
        {
            // Samples frame 1 alone, since on a later frame the pair would be registered whatever
            // the order of the hooks. A missing controller gives null here and so counts as not
            // registered.
            if (Engine.Time.FrameCount == 1) SawRegisteredPair = GameManager.sInstance?.GetPlayer() != null;
        }
    }
}
