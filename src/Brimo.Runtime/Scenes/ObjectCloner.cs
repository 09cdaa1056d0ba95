using System.Collections;

namespace Brimo.Runtime.Scenes;

/// <summary>
/// Copies an object subtree with every component and its designer settings. References that
/// point inside the copied subtree are redirected to the copies; references outside it (other
/// scene objects, settings assets) are shared; lists and arrays are copied so the copy owns them.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(Engine engine, SceneObject original, SceneObject? parent, Scene? scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = CloneTree(engine, original, parent, scene, map);
        object? Remap(object? v) => v != null && map.TryGetValue(v, out var m) ? m : v;
        foreach (var (src, dst) in map)
        {
            if (src is not Component sc) continue;
            var dc = (Component)dst;
            foreach (var member in SettingMember.Of(sc.GetType()))
                member.Set(dc, CopyValue(member.Get(sc), Remap));
            dc.Enabled = sc.Enabled;
        }
        return root;
    }

    private static SceneObject CloneTree(Engine engine, SceneObject src, SceneObject? parent, Scene? scene, Dictionary<object, object> map)
    {
        var o = engine.CreateStagedObject(src.Name, parent, scene);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        o.SetActiveSelfInternal(src.ActiveSelf);
        o.LocalPosition = src.LocalPosition;
        o.LocalRotation = src.LocalRotation;
        o.LocalScale = src.LocalScale;
        map[src] = o;
        foreach (var c in src.Components)
        {
            if (!c.IsLive) continue;
            var copy = ComponentFactory.Create(c.GetType());
            o.AddComponent(copy);
            copy.Enabled = c.Enabled;
            map[c] = copy;
        }
        foreach (var ch in src.Children) if (ch.IsLive) CloneTree(engine, ch, o, scene, map);
        return o;
    }

    internal static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Component: return remap(value);
            case ICopyableSetting c: return c.CopyFor(remap);
            case string: return value;
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), remap), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
            default: return value;
        }
    }
}
