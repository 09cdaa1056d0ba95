using System.Numerics;
using Brimo.Runtime;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Elements;

/// <summary>Builds staged objects for code scenes: settings are given before any hook runs, as a scene file does.</summary>
internal static class Stage
{
    public static SceneObject Obj(Engine e, Scene s, string name, SceneObject? parent = null, Vector2 at = default)
    {
        var o = e.CreateStagedObject(name, parent, parent == null ? s : parent.Scene);
        o.LocalPosition = new Vector3(at, 0);
        return o;
    }

    public static T Add<T>(SceneObject o, Action<T>? set = null) where T : Component, new()
    {
        var c = o.AddComponent<T>();
        set?.Invoke(c);
        return c;
    }

    public static BoxCollider2D Box(SceneObject o, Vector2 size, bool trigger = false) =>
        Add<BoxCollider2D>(o, b => { b.size = size; b.isTrigger = trigger; });

    public static CircleCollider2D Circle(SceneObject o, float radius, bool trigger = false) =>
        Add<CircleCollider2D>(o, c => { c.radius = radius; c.isTrigger = trigger; });

    /// <summary>A dynamic body that floats (no gravity) and does not turn.</summary>
    public static RigidBody2D FloatingBody(SceneObject o) =>
        Add<RigidBody2D>(o, b => { b.gravityScale = 0; b.fixedRotation = true; });

    /// <summary>A trigger area at <paramref name="at"/> (a static collider of its own).</summary>
    public static SceneObject Area(Engine e, Scene s, string name, Vector2 at, Vector2 size)
    {
        var o = Obj(e, s, name, null, at);
        Box(o, size, trigger: true);
        return o;
    }
}
