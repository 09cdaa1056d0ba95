using System.Numerics;
using Brimo.Game.Lifecycle;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Data;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Lifecycle;

/// <summary>An element world (frames of one 0.02 s physics tick) with helpers for templates and pools built in code.</summary>
internal sealed class LifecycleRig : IDisposable
{
    public readonly ElementWorld World = new();

    public void Dispose() => World.Dispose();

    public Runtime.Engine Engine => World.Engine;

    /// <summary>A template "name" at <paramref name="at"/> with a sprite drawer; <paramref name="build"/> adds to its staged root.</summary>
    public ObjectTemplate Template(string name, Vector2 at = default, Action<SceneObject>? build = null)
    {
        var root = Engine.CreateStagedObject(name, null, null);
        root.LocalPosition = new Vector3(at, 0);
        root.AddComponent<SpriteDrawer>();
        build?.Invoke(root);
        return new ObjectTemplate(name, root);
    }

    public Pool Pool(ObjectTemplate template, int copies, bool canGrow = false) =>
        new() { objTemplate = template, objectsInPool = copies, canGrow = canGrow };

    /// <summary>Loads an empty scene (so copies have a scene to live in) with what <paramref name="build"/> stages.</summary>
    public void Scene(Action<Runtime.Engine, Scene>? build = null) => World.Load((e, s) => build?.Invoke(e, s));

    public int Index(Pool pool, SceneObject? copy) => copy == null ? -1 : pool.iObj.IndexOf(copy);
}
