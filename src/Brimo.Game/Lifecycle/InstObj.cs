using Brimo.Runtime.Data;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Lifecycle;

/// <summary>A spawner entry that places a fresh copy of a template.</summary>
public sealed class InstObj
{
    public ObjectTemplate? obj;

    /// <summary>Where the copy goes; empty: at the spawner (or where the template was, with <see cref="keepObjPosition"/>).</summary>
    public SceneObject? parent;

    /// <summary>With a parent: at the parent's position but at the top of the scene, not as its child.</summary>
    public bool spawnAtParentPosition;

    /// <summary>Without a parent: leave the copy where it is instead of moving it to the spawner.</summary>
    public bool keepObjPosition;
}
