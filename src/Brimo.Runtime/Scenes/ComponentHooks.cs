/*
 * Finds by reflection which hooks a component type overrides, and creates components from a
 * runtime type. Lifecycle.AddComponent stores the flags on the component, and its first activation
 * uses them to pick the pass lists it joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brimo.Runtime.Scenes;

/// <summary>Which per-frame hooks a component type overrides, so the frame loop skips the rest.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    /// <summary>
    /// Each hook has its own bit, so they combine: overriding OnFrame and OnLateFrame gives 1 | 4 =
    /// 5.
    /// </summary>
    Frame = 1,
    PhysicsTick = 2,
    LateFrame = 4,
    FirstFrame = 8,
    SceneLoaded = 16,
}

internal static class ComponentHookScan
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may both scan it, but the result depends on the type alone.
    /// </summary>
    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Scan);

    private static ComponentHooks Scan(Type type)
    {
        var h = ComponentHooks.None;
        if (Overrides(type, nameof(Component.OnFrame))) h |= ComponentHooks.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsTick))) h |= ComponentHooks.PhysicsTick;
        if (Overrides(type, nameof(Component.OnLateFrame))) h |= ComponentHooks.LateFrame;
        if (Overrides(type, nameof(Component.OnFirstFrame))) h |= ComponentHooks.FirstFrame;
        if (Overrides(type, nameof(Component.OnSceneLoaded))) h |= ComponentHooks.SceneLoaded;
        return h;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The lookup finds the most derived version, so an override inherited from an intermediate
        // base class counts too.
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>Creates components of a runtime type; every component type has a parameterless constructor.</summary>
public static class ComponentFactory
{
    public static Component Create(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type");
        return (Component)Activator.CreateInstance(type)!;
    }
}
