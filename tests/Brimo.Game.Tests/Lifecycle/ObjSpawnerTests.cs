/*
 * Checks where and when a spawner places objects, both fresh ones made from templates and copies
 * borrowed from pools. Build stages a parent at (-5, 2) and a spawner at (10, 1), and the test's
 * callback fills the spawner's two record lists. Pools are initialized after the scene is loaded
 * and before spawning, because the spawner takes copies that already exist. Placed objects are
 * then read from the spawner's obj list, fresh ones first and pooled ones after.
 */
using System.Numerics;
using Brimo.Game.Lifecycle;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Lifecycle;

public sealed class ObjSpawnerTests : IDisposable
{
    private readonly LifecycleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private ObjSpawner _spawner = null!;
    private SceneObject _parent = null!;

    private void Build(InitializeAt at, Action<ObjSpawner> fill)
    {
        _rig.Scene((e, s) =>
        {
            _parent = Stage.Obj(e, s, "Shelf", at: new Vector2(-5, 2));
            var o = Stage.Obj(e, s, "Spawner", at: new Vector2(10, 1));
            _spawner = Stage.Add<ObjSpawner>(o, sp =>
            {
                sp.spawnAt = at;
                fill(sp);
            });
        });
    }

    [Fact]
    public void Fresh_and_pooled_objects_are_placed_by_each_records_settings_then_activated()
    {
        // Template, parent and spawner all stand at different places, so each final position shows
        // which rule placed the object.
        var pool = _rig.Pool(_rig.Template("Rock", new Vector2(7, 7)), 2);
        var crate = _rig.Template("Crate", new Vector2(3, 4));
        Build(InitializeAt.methodOnly, sp =>
        {
            sp.instantiable.Add(new InstObj { obj = crate, parent = _parent });                                // child at the parent
            sp.instantiable.Add(new InstObj { obj = crate, parent = _parent, spawnAtParentPosition = true }); // at the parent, at the top
            sp.instantiable.Add(new InstObj { obj = crate, keepObjPosition = true });                         // where the template was
            sp.poolable.Add(new ObjPool { pool = pool });                                                     // at the spawner
        });
        pool.initialize();
        _spawner.SpawnObjects();

        // Copied to an array because removeParents empties the spawner's list, and the objects are
        // still needed afterwards.
        var placed = _spawner.obj.ToArray();
        Assert.Equal(4, placed.Length);
        Assert.All(placed, o => Assert.True(o.ActiveInHierarchy));
        Assert.Same(_parent, placed[0].Parent);
        Assert.Equal(Vector3.Zero, placed[0].LocalPosition);
        Assert.Null(placed[1].Parent);
        Assert.Equal(_parent.Position, placed[1].Position);
        Assert.Equal(new Vector3(3, 4, 0), placed[2].Position);
        Assert.Same(pool.iObj[0], placed[3]);
        Assert.Equal(new Vector3(10, 1, 0), placed[3].Position);

        _spawner.removeParents();
        Assert.Empty(_spawner.obj);
        // The first object was a child at local zero. Once detached it has no parent but must
        // still stand at (-5, 2).
        Assert.Null(placed[0].Parent);
        Assert.Equal(_parent.Position, placed[0].Position); // world placement kept
        Assert.Equal(_parent.Position, placed[1].Position);
    }

    [Fact]
    public void An_exhausted_pool_is_skipped_and_the_rest_of_the_list_is_still_placed()
    {
        // Both pools hold one copy and may not grow. The first record takes the only Rock, the
        // second finds none, and the third still gets its Leaf.
        var small = _rig.Pool(_rig.Template("Rock"), 1);
        var other = _rig.Pool(_rig.Template("Leaf"), 1);
        Build(InitializeAt.methodOnly, sp =>
        {
            sp.poolable.Add(new ObjPool { pool = small });
            sp.poolable.Add(new ObjPool { pool = small });
            sp.poolable.Add(new ObjPool { pool = other });
        });
        small.initialize();
        other.initialize();
        _spawner.SpawnObjects();
        // The skipped record leaves no empty entry in the list.
        Assert.Equal(new[] { small.iObj[0], other.iObj[0] }, _spawner.obj);
    }

    /// <summary>
    /// The last number is the total of crates after switching the spawner off and on. Start mode
    /// places once and stays at 1, while enable mode places again and reaches 2.
    /// </summary>
    [Theory]
    [InlineData(InitializeAt.start, 1, 1)]
    [InlineData(InitializeAt.enable, 1, 2)]
    [InlineData(InitializeAt.methodOnly, 0, 0)]
    public void The_spawn_mode_says_when_the_spawner_places_by_itself(InitializeAt at, int afterFirstFrame, int afterReenable)
    {
        var crate = _rig.Template("Crate");
        Build(at, sp => sp.instantiable.Add(new InstObj { obj = crate }));
        _rig.World.Step();
        Assert.Equal(afterFirstFrame, _rig.World.CountRoots("Crate"));
        _spawner.SceneObject.SetActive(false);
        // No frame runs before the count, so placing on enable must happen within this call.
        _spawner.SceneObject.SetActive(true);
        Assert.Equal(afterReenable, _rig.World.CountRoots("Crate"));
    }
}
