using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Brimo.Runtime.Data;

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
            CopierOf(sc.GetType())(sc, dc, Remap);
            dc.Enabled = sc.Enabled;
        }
        return root;
    }

    /// <summary>
    /// Makes the settings copiers of every component type in <paramref name="root"/>'s tree now (a
    /// template's, while the content loads), so that the first copy of one, in the middle of a
    /// level's first frame, finds its copier built and compiled.
    /// </summary>
    internal static void Prepare(SceneObject root)
    {
        foreach (var c in root.Components)
            if (c.IsLive) CopierOf(c.GetType())(null, null, null);
        foreach (var ch in root.Children) Prepare(ch);
    }

    // Copies a component's designer settings onto its copy, member by member in the members' order.
    // Made once per type: reading and writing every setting by reflection (and boxing every number)
    // was most of what a copy cost.
    private delegate void SettingsCopier(Component? source, Component? copy, Func<object?, object?>? remap);

    private static readonly ConcurrentDictionary<Type, SettingsCopier> Copiers = new();

    private static readonly MethodInfo CopyValueMethod = typeof(ObjectCloner).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// Whether copies compile a copier per component type. A window turns it on (a level's first
    /// frame makes dozens of copies); a headless run copies by reflection, as a short run would
    /// spend more on the expression compiler's first use than it saves.
    /// </summary>
    internal static volatile bool CompiledCopiers;

    private static readonly SettingsCopier Reflective = (source, copy, remap) =>
    {
        if (source == null) return;
        foreach (var member in SettingMember.Of(source.GetType()))
            member.Set(copy!, CopyValue(member.Get(source), remap!));
    };

    private static SettingsCopier CopierOf(Type type) =>
        Copiers.TryGetValue(type, out var c) ? c : CompiledCopiers ? Copiers.GetOrAdd(type, BuildCopier) : Reflective;

    private static SettingsCopier BuildCopier(Type type)
    {
        var source = Expression.Parameter(typeof(Component), "source");
        var copy = Expression.Parameter(typeof(Component), "copy");
        var remap = Expression.Parameter(typeof(Func<object?, object?>), "remap");
        var from = Expression.Variable(type, "from");
        var to = Expression.Variable(type, "to");
        var end = Expression.Label("end");
        var steps = new List<Expression>
        {
            // Called with nothing by Prepare: compiled then, nothing copied.
            Expression.IfThen(Expression.Equal(source, Expression.Constant(null, typeof(Component))), Expression.Return(end)),
            Expression.Assign(from, Expression.Convert(source, type)),
            Expression.Assign(to, Expression.Convert(copy, type)),
        };
        foreach (var m in SettingMember.Of(type))
        {
            Expression value = Expression.MakeMemberAccess(from, m.Member);
            if (!CopiedAsIs(m.Type))
                value = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), remap), m.Type);
            steps.Add(Expression.Assign(Expression.MakeMemberAccess(to, m.Member), value));
        }
        steps.Add(Expression.Label(end));
        return Expression.Lambda<SettingsCopier>(Expression.Block([from, to], steps), source, copy, remap).Compile();
    }

    // A value that CopyValue would hand back as it is: a number, an enum, a string, a plain struct.
    private static bool CopiedAsIs(Type t) =>
        t.IsPrimitive || t.IsEnum || t == typeof(string) ||
        (t.IsValueType && Nullable.GetUnderlyingType(t) == null && !typeof(ICopyableSetting).IsAssignableFrom(t) && !HoldsReferences(t));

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
            case not null when HoldsReferences(value.GetType()):
            {
                var copy = Activator.CreateInstance(value.GetType())!;
                foreach (var m in SettingMember.Of(value.GetType())) m.Set(copy, CopyValue(m.Get(value), remap));
                return copy;
            }
            default: return value;
        }
    }

    private static readonly ConcurrentDictionary<Type, bool> RecordsWithReferences = new();

    /// <summary>
    /// A plain record of settings (a spawner's list entries …) that holds scene objects, components
    /// or events is copied member by member, so the references inside it are remapped like the
    /// component's own. Settings assets and templates are shared, never copied.
    /// </summary>
    private static bool HoldsReferences(Type t) => RecordsWithReferences.TryGetValue(t, out var v) ? v : RecordsWithReferences.GetOrAdd(t, ScanRecord(t, new HashSet<Type>()));

    private static bool ScanRecord(Type t, HashSet<Type> visiting)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsArray || t.IsAbstract || t.IsInterface || t == typeof(string)) return false;
        if (typeof(SceneObject) == t || typeof(Component).IsAssignableFrom(t) || typeof(SettingsAsset).IsAssignableFrom(t) ||
            t == typeof(ObjectTemplate) || typeof(Delegate).IsAssignableFrom(t) || typeof(IEnumerable).IsAssignableFrom(t)) return false;
        if (t.Namespace != null && (t.Namespace == "System" || t.Namespace.StartsWith("System.", StringComparison.Ordinal))) return false;
        if (!t.IsValueType && t.GetConstructor(Type.EmptyTypes) == null) return false;
        if (!visiting.Add(t)) return false;
        foreach (var m in SettingMember.Of(t))
            if (MayHoldReferences(m.Type, visiting)) return true;
        return false;
    }

    private static bool MayHoldReferences(Type t, HashSet<Type> visiting)
    {
        if (t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(SceneEvent)) return true;
        if (t.IsArray) return MayHoldReferences(t.GetElementType()!, visiting);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return MayHoldReferences(t.GetGenericArguments()[0], visiting);
        return ScanRecord(t, visiting);
    }
}
