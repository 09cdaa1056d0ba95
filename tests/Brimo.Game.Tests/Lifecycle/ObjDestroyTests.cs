/*
 * Checks the component that ends an object after a countdown or on a direct call, and what ending
 * means under its options: destroying, deactivating, returning to a pool, resetting place or
 * scale, or only telling a group. Each test stages objects through the rig, sets the options while
 * the component is being added, then advances simulated time in ticks of 0.02 s. Checks often sit
 * one tick either side of the due time, so a change in when countdowns start or end shows up here.
 */
using System.Numerics;
using Brimo.Game.Lifecycle;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Lifecycle;

public sealed class ObjDestroyTests : IDisposable
{
    private readonly LifecycleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private ObjDestroy Single(Action<ObjDestroy> set, Vector2 at = default, bool active = true)
    {
        // The rig runs the callback before Scene returns, so d is set by the time it is handed
        // back.
        ObjDestroy d = null!;
        _rig.Scene((e, s) =>
        {
            var o = Stage.Obj(e, s, "Crate", at: at);
            o.SetActive(active);
            d = Stage.Add(o, set);
        });
        return d;
    }


    [Fact]
    public void A_pooled_copy_moved_by_a_spawner_ends_after_its_countdown_deactivated_back_at_its_first_place()
    {
        // The template stands at (2, 3) and the spawner at (9, 9), so a reset to the first place
        // cannot be mistaken for the spawn place. disableOnDie is not set: the copy is deactivated
        // and kept because it belongs to a pool.
        var template = _rig.Template("Crumb", new Vector2(2, 3), r => Stage.Add<ObjDestroy>(r, d => { d.countdown = 1; d.resetPosOnDisable = true; }));
        var pool = _rig.Pool(template, 1);
        ObjSpawner spawner = null!;
        _rig.Scene((e, s) => spawner = Stage.Add<ObjSpawner>(Stage.Obj(e, s, "Spawner", at: new Vector2(9, 9)), sp =>
        {
            sp.spawnAt = InitializeAt.methodOnly;
            sp.poolable.Add(new ObjPool { pool = pool });
        }));
        // The pool must be filled after the scene is loaded, so the copies have a scene to live
        // in, and before the spawner asks for one.
        pool.initialize();
        spawner.SpawnObjects();
        var copy = pool.iObj[0];
        Assert.Equal(new Vector3(9, 9, 0), copy.Position);
        _rig.World.Run(0.98);
        Assert.True(copy.ActiveSelf);
        _rig.World.Run(0.04);
        Assert.False(copy.ActiveSelf);
        Assert.True(copy.IsLive);
        Assert.Equal(new Vector3(2, 3, 0), copy.LocalPosition);
        // The pool has a single copy and may not grow, so getting it again proves it was given
        // back.
        Assert.Same(copy, pool.GetObj()); // free again
    }

    [Fact]
    public void A_scale_reset_without_a_saved_scale_shrinks_the_object_to_nothing_and_a_saved_one_restores_it()
    {
        var d = Single(d => { d.countdown = 0.1f; d.disableOnDie = true; d.resetScaleOnDisable = true; });
        d.SceneObject.LocalScale = new Vector2(2, 2);
        _rig.World.Run(0.2);
        // No scale was saved, so the reset writes the zero it starts with.
        Assert.Equal(Vector2.Zero, d.SceneObject.LocalScale);

        d.SceneObject.LocalScale = new Vector2(2, 2);
        d.saveStartScale();
        // Reactivating starts a new countdown. The scale is then set to 0.3, so that ending at 2
        // can only come from the saved value.
        d.SceneObject.SetActive(true);
        d.SceneObject.LocalScale = new Vector2(0.3f, 0.3f);
        _rig.World.Run(0.2);
        Assert.Equal(new Vector2(2, 2), d.SceneObject.LocalScale);
    }

    /// <summary>
    /// The two flags are read right after loading and after one frame. Start mode gives 0 then 1,
    /// enable mode 1 then 1, and method-only stays at 0 until startCountDown is called.
    /// </summary>
    [Theory]
    [InlineData(StartMode.start, false, true)]
    [InlineData(StartMode.enable, true, true)]
    [InlineData(StartMode.onlyByMethod, false, false)]
    public void The_start_mode_says_when_the_countdown_starts_by_itself(StartMode mode, bool atCreation, bool afterFirstFrame)
    {
        var d = Single(d => { d.activateOn = mode; d.countdown = 1; d.disableOnDie = true; });
        Assert.Equal(atCreation ? 1 : 0, d.RunningCountdowns);
        _rig.World.Step();
        Assert.Equal(afterFirstFrame ? 1 : 0, d.RunningCountdowns);
        d.startCountDown();
        Assert.Equal(afterFirstFrame ? 2 : 1, d.RunningCountdowns); // several may run at once
    }

    [Fact]
    public void Deactivation_ends_running_countdowns_without_effect()
    {
        // Method-only start matters here: with it, reactivation begins no new countdown, so any
        // end would come from the old one.
        var d = Single(d => { d.countdown = 0.5f; d.activateOn = StartMode.onlyByMethod; });
        int ends = 0;
        d.onCountdownFinish.AddListener(() => ends++);
        d.startCountDown();
        _rig.World.Run(0.2);
        d.SceneObject.SetActive(false);
        d.SceneObject.SetActive(true);
        // The dropped countdown had 0.3 s left, so 1 s would be ample for it to fire if it had
        // survived.
        _rig.World.Run(1);
        Assert.Equal(0, ends);
        Assert.True(d.SceneObject.IsLive);
    }

    [Fact]
    public void Only_telling_the_group_fires_the_event_and_keeps_the_object()
    {
        ObjDestroy d = null!;
        ObjDestroyManager group = null!;
        _rig.Scene((e, s) =>
        {
            group = Stage.Add<ObjDestroyManager>(Stage.Obj(e, s, "Group"), g => { g.activateOn = StartMode.onlyByMethod; g.waitForObjs = true; });
            // The link is set by hand in both directions, since the member reports through its
            // manager and the group counts the entries in its list.
            d = Stage.Add<ObjDestroy>(Stage.Obj(e, s, "Member"), m => { m.activateOn = StartMode.onlyByMethod; m.onlyCallManagerOnDie = true; m.manager = group; });
            group.objs.Add(d);
            // With two entries and one report the waiting group cannot finish, so its count can
            // still be read as 1.
            group.objs.Add(null); // a second member that never reports
        });
        int ends = 0;
        d.onCountdownFinish.AddListener(() => ends++);
        d.destroyObject(false);
        _rig.World.Step();
        Assert.Equal(1, ends);
        Assert.Equal(1, group.objsFinished);
        Assert.True(d.SceneObject.IsLive && d.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Ending_with_children_kept_detaches_them_before_the_object_goes()
    {
        ObjDestroy d = null!;
        SceneObject child = null!;
        _rig.Scene((e, s) =>
        {
            // The rider sits at (0, 1) relative to a cart at (4, 0), so its world place is (4, 1).
            // Detaching must keep that place, not the relative one.
            var o = Stage.Obj(e, s, "Cart", at: new Vector2(4, 0));
            child = Stage.Obj(e, s, "Rider", o, new Vector2(0, 1));
            d = Stage.Add<ObjDestroy>(o, m => { m.countdown = 0.1f; m.dontRemoveChild = true; });
        });
        _rig.World.Run(0.2);
        Assert.False(d.SceneObject.IsLive);
        Assert.True(child.IsLive);
        Assert.Null(child.Parent);
        Assert.Equal(new Vector3(4, 1, 0), child.Position);
    }

    [Fact]
    public void A_time_scale_of_zero_holds_every_countdown_and_fade()
    {
        ObjDestroy d = null!;
        ObjDestroy faded = null!;
        SceneObject g = null!;
        _rig.Scene((e, s) =>
        {
            // Three timers are held at once: a plain countdown, a fade that follows a short
            // countdown, and a group's countdown. The group is destroyed at its end, so it is
            // checked by IsLive.
            d = Stage.Add<ObjDestroy>(Stage.Obj(e, s, "Crate"), m => { m.countdown = 0.5f; m.disableOnDie = true; });
            var f = Stage.Obj(e, s, "Faded");
            f.AddComponent<Runtime.Rendering.SpriteDrawer>();
            Stage.Add<SpriteFadeModule>(f);
            faded = Stage.Add<ObjDestroy>(f, m => { m.countdown = 0.1f; m.disableOnDie = true; });
            g = Stage.Obj(e, s, "Group");
            Stage.Add<ObjDestroyManager>(g, m => m.countdown = 0.5f);
        });
        _rig.World.Run(0.2); // the fade has begun
        var drawer = faded.GetComponent<Runtime.Rendering.SpriteDrawer>()!;
        float alpha = drawer.Color.A;
        _rig.Engine.Time.TimeScale = 0;
        // Frames go on for 5 s while scaled time stands still, ten times the 0.5 s countdowns.
        _rig.World.Run(5);
        Assert.True(d.SceneObject.ActiveSelf);
        Assert.True(g.IsLive);
        Assert.Equal(alpha, drawer.Color.A);
        _rig.Engine.Time.TimeScale = 1;
        // Only scaled time counts: 0.2 s before the hold and 0.4 s after make 0.6 s, past the 0.5
        // s due.
        _rig.World.Run(0.4);
        Assert.False(d.SceneObject.ActiveSelf);
        Assert.False(g.IsLive);
    }
}
