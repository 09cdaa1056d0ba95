using System.Collections.Concurrent;
using System.Reflection;

namespace Brimo.Runtime.Scenes;

/// <summary>
/// The designer settings of a component type: its public instance fields and its public read-write
/// properties, in declaration order (base class first), minus those marked <see cref="TransientAttribute"/>.
/// Instantiation copies these and the data loader binds them by exact name.
/// </summary>
public sealed class SettingMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    internal SettingMember(FieldInfo f)
    {
        _field = f;
        Name = f.Name;
        Type = f.FieldType;
        Range = f.GetCustomAttribute<SettingRangeAttribute>(true);
        NamesPicture = f.IsDefined(typeof(Rendering.PictureNameAttribute), true);
    }

    internal SettingMember(PropertyInfo p)
    {
        _property = p;
        Name = p.Name;
        Type = p.PropertyType;
        Range = p.GetCustomAttribute<SettingRangeAttribute>(true);
        NamesPicture = p.IsDefined(typeof(Rendering.PictureNameAttribute), true);
    }

    /// <summary>The values data may give this setting, or null for any finite value of its type.</summary>
    public SettingRangeAttribute? Range { get; }

    /// <summary>The setting names a picture of the picture library.</summary>
    public bool NamesPicture { get; }

    public string Name { get; }

    /// <summary>The field or property itself.</summary>
    internal MemberInfo Member => (MemberInfo?)_field ?? _property!;

    public Type Type { get; }

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }

    private static readonly ConcurrentDictionary<Type, IReadOnlyList<SettingMember>> Cache = new();

    /// <summary>The settings of <paramref name="type"/>, base class members first.</summary>
    public static IReadOnlyList<SettingMember> Of(Type type) => Cache.GetOrAdd(type, Scan);

    /// <summary>The setting named exactly <paramref name="name"/>, or null.</summary>
    public static SettingMember? Find(Type type, string name)
    {
        foreach (var m in Of(type)) if (m.Name == name) return m;
        return null;
    }

    private static IReadOnlyList<SettingMember> Scan(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var list = new List<SettingMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            // Sorted in place: the ordering query's sorter would be compiled just in time at every start.
            var members = t.GetMembers(flags);
            Array.Sort(members, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var m in members)
            {
                if (m.IsDefined(typeof(TransientAttribute), true)) continue;
                if (m is FieldInfo f && !f.IsInitOnly && !f.IsLiteral) list.Add(new SettingMember(f));
                else if (m is PropertyInfo p && p.CanRead && p.CanWrite && p.GetSetMethod() != null && p.GetIndexParameters().Length == 0)
                    list.Add(new SettingMember(p));
            }
        }
        return list;
    }
}
