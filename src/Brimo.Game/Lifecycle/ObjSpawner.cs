using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>
/// Places a designer-made list of objects: fresh copies of templates (<see cref="instantiable"/>)
/// first, then copies taken from pools (<see cref="poolable"/>), each under a parent, at a
/// parent's place, at the spawner or where it already is. <see cref="obj"/> lists what the last
/// spawn placed, so that <see cref="removeParents"/> can let it outlive the spawner's object.
/// </summary>
public sealed class ObjSpawner : Component
{
    public InitializeAt spawnAt;

    public List<InstObj> instantiable = new();

    public List<ObjPool> poolable = new();

    /// <summary>The objects placed by the last spawn, in placing order.</summary>
    [Transient]
    public List<SceneObject> obj = new();

    // Room for a whole spawn from the start: a spawner whose first spawn comes mid-flight (a crate
    // dropper on a timer) would otherwise grow the list then.
    protected override void OnCreated() => obj.Capacity = Math.Max(obj.Capacity, instantiable.Count + poolable.Count);

    protected override void OnEnabled()
    {
        if (spawnAt == InitializeAt.enable) SpawnObjects();
    }

    protected override void OnFirstFrame()
    {
        if (spawnAt == InitializeAt.start) SpawnObjects();
    }

    /// <summary>Places every entry now. Objects of an earlier spawn are forgotten, not touched; a pool that has no free copy is skipped.</summary>
    public void SpawnObjects()
    {
        // Cleared rather than replaced: a spawner that keeps spawning makes no garbage.
        obj.Clear();
        for (int i = 0; i < instantiable.Count; i++)
        {
            var e = instantiable[i];
            if (e?.obj == null) continue;
            moveObj(e.obj.Instantiate(), e.parent, e.spawnAtParentPosition, e.keepObjPosition);
        }
        for (int i = 0; i < poolable.Count; i++)
        {
            var e = poolable[i];
            if (e?.pool == null) continue;
            moveObj(e.pool.GetObj(), e.parent, e.spawnAtParentPosition, e.keepObjPosition);
        }
    }

    /// <summary>Detaches every object of the last spawn to the top of the scene, keeping its world placement, and forgets the list.</summary>
    public void removeParents()
    {
        for (int i = 0; i < obj.Count; i++)
        {
            var o = obj[i];
            if (o.IsAlive() && o.Parent != null) o.SetParent(null, keepWorldPosition: true);
        }
        obj.Clear();
    }

    private void moveObj(SceneObject? _obj, SceneObject? _parent, bool _spawnAtTransformPos, bool _keepObjPos)
    {
        if (!_obj.IsAlive()) return;
        obj.Add(_obj);
        if (_parent.IsAlive())
        {
            if (_spawnAtTransformPos) _obj.Position = _parent.Position;
            else
            {
                _obj.SetParent(_parent, keepWorldPosition: true);
                _obj.LocalPosition = Vector3.Zero;
            }
        }
        else if (!_keepObjPos) _obj.Position = SceneObject.Position;
        if (!_obj.ActiveInHierarchy) _obj.SetActive(true);
    }
}
