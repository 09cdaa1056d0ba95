/*
 * Checks how a group component ends together with its members: by its own countdown, by the
 * members' reports, or by ending them itself. Build stages one group object with three member
 * children and registers them in the group's list; each test then sets the group's options and
 * runs simulated time or calls the members directly. Members report to their group as they end,
 * and the group counts those reports in objsFinished, which starts from zero again with a new run.
 */
using Brimo.Game.Lifecycle;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Lifecycle;

public sealed class ObjDestroyManagerTests : IDisposable
{
    private readonly LifecycleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private ObjDestroyManager _group = null!;
    private readonly List<ObjDestroy> _members = new();

    /// <summary>A group object with three member children that deactivate when they end.</summary>
    private void Build(Action<ObjDestroyManager> set, float memberCountdown = 100)
    {
        _rig.Scene((e, s) =>
        {
            var g = Stage.Obj(e, s, "Bridge");
            _group = Stage.Add(g, set);
            // Members never start by themselves and their default 100 s outlasts every run here,
            // so a member that ends early was ended by the group or by a direct call.
            for (int i = 0; i < 3; i++)
            {
                var m = Stage.Add<ObjDestroy>(Stage.Obj(e, s, $"Plank {i}", g), d =>
                {
                    d.activateOn = StartMode.onlyByMethod;
                    d.countdown = memberCountdown;
                    d.disableOnDie = true;
                });
                _members.Add(m);
                _group.objs.Add(m);
            }
        });
    }

    [Fact]
    public void Linked_members_end_at_nine_tenths_and_the_last_report_ends_the_group_early()
    {
        Build(g => { g.countdown = 10; g.linkCountdowns = true; g.disableOnDie = true; });
        // Build never sets a member's manager, so the group must have claimed the members in its
        // list by the time the scene is loaded.
        Assert.All(_members, m => Assert.Same(_group, m.manager));
        // Nine tenths of 10 s is 9 s: the group still stands at 8.98 s and is gone at 9.02 s, a
        // second before its own countdown would end.
        _rig.World.Run(8.98);
        Assert.True(_group.SceneObject.ActiveSelf);
        _rig.World.Run(0.04);
        Assert.False(_group.SceneObject.ActiveSelf);
        // Reactivated under the deactivated group: back in the scene once the group is.
        Assert.All(_members, m => Assert.True(m.SceneObject.ActiveSelf && !m.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Waiting_for_members_never_ends_by_time_only_by_the_last_report()
    {
        // The run of 5 s is five times the group's own countdown, which must have no effect while
        // it waits.
        Build(g => { g.countdown = 1; g.waitForObjs = true; });
        _rig.World.Run(5);
        _members[0].destroyObject(false);
        _members[1].destroyObject(false);
        _rig.World.Step();
        Assert.True(_group.SceneObject.IsLive);
        Assert.Equal(2, _group.objsFinished);
        _members[2].destroyObject(false);
        _rig.World.Step();
        // Without disableOnDie the group is destroyed rather than deactivated, so the check is on
        // IsLive.
        Assert.False(_group.SceneObject.IsLive);
    }

    [Fact]
    public void Only_members_active_at_the_first_start_are_brought_back_at_later_starts()
    {
        // Starting only by method leaves time to switch the third member off before the first
        // initialize, which records the active ones.
        Build(g => { g.activateOn = StartMode.onlyByMethod; g.waitForObjs = true; g.disableOnDie = true; });
        _members[2].SceneObject.SetActive(false);
        _group.initialize();
        Assert.Equal(new[] { _members[0].SceneObject, _members[1].SceneObject }, _group.objsEnableOnStart);
        foreach (var m in _members) m.SceneObject.SetActive(false);
        // All three are off now, so the second start can only go by the recorded list; the third
        // member stays off.
        _group.initialize();
        Assert.True(_members[0].SceneObject.ActiveSelf && _members[1].SceneObject.ActiveSelf);
        Assert.False(_members[2].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Ending_all_members_from_the_groups_own_end_ends_the_group_once()
    {
        Build(g => { g.countdown = 1; g.destroyAll = true; g.disableOnDie = true; g.resetScaleOnDisable = true; });
        int memberEnds = 0;
        foreach (var m in _members) m.onCountdownFinish.AddListener(() => memberEnds++);
        // The scale is saved at 2 and then changed to 1.2, so the final check can tell a restored
        // scale from an untouched one.
        _group.SceneObject.LocalScale = new System.Numerics.Vector2(2, 2);
        _group.saveStartScale();
        _group.SceneObject.LocalScale = new System.Numerics.Vector2(1.2f, 1.2f);
        _rig.World.Run(1.02);
        // Each member reports while the group is already ending. Three ends, and six after the
        // second run, show that those reports do not set off another round.
        Assert.Equal(3, memberEnds);
        Assert.Equal(3, _group.objsFinished);
        Assert.False(_group.SceneObject.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(2, 2), _group.SceneObject.LocalScale);

        _group.SceneObject.SetActive(true); // a new run: members back, the count from zero
        Assert.Equal(0, _group.objsFinished);
        Assert.All(_members, m => Assert.True(m.SceneObject.ActiveInHierarchy));
        _rig.World.Run(1.02);
        Assert.Equal(6, memberEnds);
        Assert.False(_group.SceneObject.ActiveSelf);
    }
}
