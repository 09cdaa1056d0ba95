using System.Numerics;
using Brimo.Game.Lifecycle;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;

namespace Brimo.Game.Tests.Lifecycle;

public sealed class PoolAllocationTests : IDisposable
{
    private readonly LifecycleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // solid sparks on rigid bodies of their own, as a pooled crate is
    public void Pooled_objects_coming_and_going_make_no_garbage_once_the_level_runs(bool onRigidBodies)
    {
        // Sparks that fade out a moment after they appear, a wave of three every 0.2 s, and a
        // group of two that ends together and comes back: countdowns, fades, spawns, returns
        // and group starts all happen within every few frames.
        var spark = _rig.Template("Spark", build: r =>
        {
            if (onRigidBodies)
            {
                Stage.FloatingBody(r);
                Stage.Box(r, new Vector2(0.4f, 0.3f));
            }
            else Stage.Circle(r, 0.3f, trigger: true);
            Stage.Add<ObjDestroy>(r, d => { d.countdown = 0.25f; d.resetPosOnDisable = true; });
            Stage.Add<SpriteFadeModule>(r, f => { f.fadeSpeed = 20; f.fadeCallSpeed = 0.02f; });
            Stage.Add<CrumbleTrigger>(r); // saves each copy's scale, so the scale reset is on too
        });
        var pool = _rig.Pool(spark, 12);
        _rig.Scene((e, s) =>
        {
            Stage.Add<PoolsManager>(Stage.Obj(e, s, "Pools"), m => m.pools.Add(pool));
            var hatch = Stage.Obj(e, s, "Hatch", at: new Vector2(2, 3));
            Stage.Add<ObjSpawner>(hatch, sp =>
            {
                sp.spawnAt = InitializeAt.methodOnly;
                for (int i = 0; i < 3; i++) sp.poolable.Add(new ObjPool { pool = pool });
            });
            Stage.Add<SpawnRepeater>(hatch, r => r.interval = 0.2f);

            var g = Stage.Obj(e, s, "Group");
            var group = Stage.Add<ObjDestroyManager>(g, m => { m.countdown = 0.3f; m.linkCountdowns = true; m.waitForObjs = true; m.disableOnDie = true; });
            for (int i = 0; i < 2; i++)
            {
                var member = Stage.Obj(e, s, $"Member {i}", g);
                Stage.Add<SpriteDrawer>(member);
                group.objs.Add(Stage.Add<ObjDestroy>(member, d => { d.activateOn = StartMode.onlyByMethod; d.disableOnDie = true; }));
            }
            Stage.Add<Reappear>(Stage.Obj(e, s, "Bringer"), r => { r.target = g; r.delay = 0.1f; r.checkPeriod = 0.05f; });
        });
        _rig.World.Run(3); // warm: every path has run and every list has its size
        Assert.InRange(pool.iObj.Count(o => o.ActiveSelf), 1, 9);

        long least = long.MaxValue;
        for (int round = 0; round < 3 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            _rig.World.Steps(150);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
