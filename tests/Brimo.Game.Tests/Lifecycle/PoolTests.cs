/*
 * Tests how a pool fills, hands out, grows and empties its copies of a template. Most tests build
 * a pool through Filled, which calls initialize directly, and then draw copies through Take. A
 * copy counts as free while it is inactive, so Take activates what it gets and a test releases a
 * copy by deactivating it. The search position in pullCurrentIndex carries over between calls,
 * which makes the order of takes and releases matter. One test leaves the filling and emptying to
 * a PoolsManager instead.
 */
using System.Numerics;
using Brimo.Game.Lifecycle;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Lifecycle;

public sealed class PoolTests : IDisposable
{
    private readonly LifecycleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Fills the pool without a manager or a world step, so copies are there as soon as this
    /// returns.
    /// </summary>
    private Pool Filled(int copies, bool canGrow = false)
    {
        _rig.Scene();
        var pool = _rig.Pool(_rig.Template("Crate", new Vector2(3, 4)), copies, canGrow);
        pool.initialize();
        return pool;
    }

    private SceneObject Take(Pool pool)
    {
        var o = pool.GetObj();
        Assert.NotNull(o);
        Assert.False(o.ActiveSelf); // handed out inactive: the caller activates it
        o.SetActive(true);
        return o;
    }

    [Fact]
    public void Initialising_makes_inactive_copies_at_the_templates_place_and_marks_their_countdowns_to_deactivate()
    {
        _rig.Scene();
        var template = _rig.Template("Crate", new Vector2(3, 4), r => r.AddComponent<ObjDestroy>());
        var pool = _rig.Pool(template, 3);
        pool.initialize();
        Assert.Equal(3, pool.poolSize);
        Assert.All(pool.iObj, o =>
        {
            Assert.False(o.ActiveInHierarchy);
            Assert.Null(o.Parent);
            Assert.Equal(new Vector3(3, 4, 0), o.Position);
            Assert.True(o.GetComponent<ObjDestroy>()!.disableOnDie);
        });
    }

    [Fact]
    public void A_released_copy_is_found_again_from_the_start_once_the_cursor_has_run_out()
    {
        var pool = Filled(3);
        var c = new[] { Take(pool), Take(pool), Take(pool) };
        Assert.Equal(3, pool.pullCurrentIndex);
        // The cursor stands at 3, past the last index. Only a search that begins again at 0 can
        // reach the copy at index 1.
        c[1].SetActive(false);
        Assert.Same(c[1], pool.GetObj());
    }

    [Fact]
    public void The_search_runs_from_the_cursor_to_the_end_without_wrapping_within_one_call()
    {
        var pool = Filled(3);
        var c = new[] { Take(pool), Take(pool), Take(pool) };
        c[0].SetActive(false);
        Assert.Same(c[0], Take(pool));
        Assert.Equal(1, pool.pullCurrentIndex);
        // After the second take of copy 0 the cursor is at 1, so releasing it again leaves the one
        // free copy behind the cursor. The next call fails although a copy is free, and the call
        // after that finds it.
        c[0].SetActive(false);
        Assert.Null(pool.GetObj());           // indices 1 and 2 only
        Assert.Equal(3, pool.pullCurrentIndex);
        Assert.Same(c[0], pool.GetObj());     // from index 0 again
        Assert.DoesNotContain(_rig.World.Infos, m => m.StartsWith(Pool.ExhaustedMessage, StringComparison.Ordinal)); // silent when larger than one
    }

    [Theory]
    [InlineData(3)]
    [InlineData(1)]
    public void A_pool_that_may_grow_makes_one_more_copy_when_all_are_out(int copies)
    {
        var pool = Filled(copies, canGrow: true);
        for (int i = 0; i < copies; i++) Take(pool);
        var extra = pool.GetObj();
        Assert.NotNull(extra);
        Assert.False(extra.ActiveSelf);
        Assert.Equal(copies + 1, pool.poolSize);
        Assert.Same(pool.iObj[^1], extra);
        // With three copies the cursor had reached 3 and the growing call puts it back to 0. The
        // single-copy case is left out of this check.
        if (copies > 1) Assert.Equal(0, pool.pullCurrentIndex);
    }

    [Fact]
    public void An_empty_pool_that_may_grow_makes_a_copy_on_every_call()
    {
        var pool = Filled(0, canGrow: true);
        for (int i = 1; i <= 3; i++)
        {
            // Take activates each new copy, so the next round again finds nothing free and the
            // list grows 1, 2, 3.
            Take(pool);
            Assert.Equal(i, pool.iObj.Count);
        }
    }

    [Fact]
    public void A_single_copy_in_use_that_may_not_grow_is_reported_by_the_templates_name()
    {
        var pool = Filled(1);
        var only = Take(pool);
        Assert.Null(pool.GetObj());
        Assert.Contains("not enough objects in pool   Crate", _rig.World.Infos);
        only.SetActive(false);
        Assert.Same(only, pool.GetObj());
    }

    [Fact]
    public void Initialising_again_forgets_the_old_copies_without_touching_them()
    {
        // Both copies come from the first filling, and one is taken and active, so the test can
        // tell that refilling neither destroys nor deactivates it.
        var pool = Filled(2);
        var old = Take(pool);
        pool.initialize();
        Assert.Equal(2, pool.iObj.Count);
        Assert.DoesNotContain(old, pool.iObj);
        Assert.True(old.IsLive && old.ActiveSelf);
    }

    [Fact]
    public void The_manager_fills_its_pools_on_its_first_frame_and_empties_them_when_disabled()
    {
        var pool = _rig.Pool(_rig.Template("Crate"), 4);
        PoolsManager manager = null!;
        _rig.Scene((e, s) => manager = Stage.Add<PoolsManager>(Stage.Obj(e, s, "Pools"), m => m.pools.Add(pool)));
        // Building the scene has not filled the pool yet; that waits for the step below.
        Assert.Empty(pool.iObj);
        _rig.World.Step();
        Assert.Equal(4, pool.iObj.Count);
        // Copied to an array because disabling the manager empties iObj, and the copies must still
        // be checked afterwards.
        var copies = pool.iObj.ToArray();
        manager.SceneObject.SetActive(false);
        Assert.Empty(pool.iObj);
        Assert.All(copies, c => Assert.True(c.IsLive));
    }

    [Fact]
    public void A_copy_destroyed_with_its_scene_is_never_handed_out()
    {
        var pool = Filled(2);
        _rig.Engine.DestroyNow(pool.iObj[0]);
        // The second copy is still read at index 1, so the destroyed one keeps its slot in the
        // list and the search has to pass over it.
        Assert.Same(pool.iObj[1], pool.GetObj());
    }
}
