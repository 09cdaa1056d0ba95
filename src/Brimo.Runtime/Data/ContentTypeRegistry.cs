using System.Reflection;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// The component types and settings-asset types that content files may name, found in the given
/// assemblies (the runtime's own is always included). Files name a type by its short class name;
/// a short name that two types share must be written as the full name ("Brimo.Game.Level.Spike").
/// </summary>
public sealed class ContentTypeRegistry
{
    private readonly Dictionary<string, List<Type>> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> _assets = new(StringComparer.Ordinal);

    private readonly List<Assembly> _assemblies = new();

    /// <summary>The assemblies searched, the runtime's first: the code whose checks content passes.</summary>
    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    public ContentTypeRegistry(IEnumerable<Assembly> assemblies)
    {
        var seen = new HashSet<Assembly>();
        foreach (var a in assemblies.Prepend(typeof(ContentTypeRegistry).Assembly))
        {
            if (!seen.Add(a)) continue;
            _assemblies.Add(a);
            foreach (var t in LoadableTypes(a))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || t.ContainsGenericParameters) continue;
                if (typeof(Component).IsAssignableFrom(t)) Add(_components, t);
                else if (typeof(SettingsAsset).IsAssignableFrom(t)) Add(_assets, t);
            }
        }
    }

    /// <summary>The component type a file names, or null with the reason in <paramref name="error"/>.</summary>
    public Type? FindComponent(string name, out string? error) => Find(_components, name, "component type", out error);

    /// <summary>The settings-asset type a file names, or null with the reason in <paramref name="error"/>.</summary>
    public Type? FindAsset(string name, out string? error) => Find(_assets, name, "settings asset type", out error);

    private static Type? Find(Dictionary<string, List<Type>> map, string name, string kind, out string? error)
    {
        error = null;
        if (map.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            error = $"{kind} '{name}' is ambiguous ({string.Join(", ", list.Select(FullName).Order(StringComparer.Ordinal))}); use the full name";
            return null;
        }
        error = $"unknown {kind} '{name}'";
        return null;
    }

    private static void Add(Dictionary<string, List<Type>> map, Type t)
    {
        AddKey(map, t.Name, t);
        AddKey(map, FullName(t), t);
        if (t.FullName != null && t.FullName != FullName(t)) AddKey(map, t.FullName, t);
    }

    private static void AddKey(Dictionary<string, List<Type>> map, string key, Type t)
    {
        if (!map.TryGetValue(key, out var list)) map[key] = list = new List<Type>();
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>The dotted full name (nested types joined with '.', as files write them).</summary>
    private static string FullName(Type t) => (t.FullName ?? t.Name).Replace('+', '.');

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try
        {
            return a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null)!;
        }
    }
}
