using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>A spawner entry that places a copy taken from a pool (the fields as in <see cref="InstObj"/>).</summary>
public sealed class ObjPool
{
    public SceneObject? parent;

    public Pool? pool;

    public bool spawnAtParentPosition;

    public bool keepObjPosition;
}
