using System.Reflection;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brimo.Tests.Shared;

/// <summary>
/// Whether a serializer context writes a record's keys in the order the record declares them,
/// base-class members first. The generated code puts a class's own members before its base's and
/// properties before fields, so only records of fields, or of properties, with nothing inherited,
/// keep their files' order; this finds any other kept record, and the records inside it.
/// </summary>
internal static class DeclaredOrder
{
    /// <summary>Every object type the context is made for, or reached from them, whose written key order is not its declared one.</summary>
    public static List<string> Mismatches(JsonSerializerContext context) => Mismatches(context,
        context.GetType().GetCustomAttributesData().Where(a => a.AttributeType == typeof(JsonSerializableAttribute))
            .Select(a => (Type)a.ConstructorArguments[0].Value!).ToArray());

    /// <summary>Every object type reached from <paramref name="roots"/> whose written key order is not its declared one.</summary>
    public static List<string> Mismatches(JsonSerializerContext context, params Type[] roots)
    {
        var wrong = new List<string>();
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>(roots);
        while (queue.Count > 0)
        {
            var type = queue.Dequeue();
            if (!seen.Add(type)) continue;
            var info = context.GetTypeInfo(type) ?? throw new InvalidOperationException($"{type.Name} is not in {context.GetType().Name}");
            if (info.ElementType != null) queue.Enqueue(info.ElementType);
            if (info.KeyType != null) queue.Enqueue(info.KeyType);
            if (info.Kind != JsonTypeInfoKind.Object) continue;
            var written = info.Properties.Select((p, i) => (p, i)).OrderBy(x => x.p.Order).ThenBy(x => x.i).Select(x => x.p.Name).ToList();
            var declared = Declared(type).Where(written.Contains).ToList();
            if (!written.SequenceEqual(declared))
                wrong.Add($"{type.Name}: written {string.Join(",", written)}; declared {string.Join(",", declared)}");
            foreach (var p in info.Properties) queue.Enqueue(p.PropertyType);
        }
        return wrong;
    }

    /// <summary>Public instance fields and properties, base class first; an auto-property stands where its backing field does.</summary>
    private static IEnumerable<string> Declared(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            var members = t.GetFields(Own).Select(f => (f.Name, Kind: 0, f.MetadataToken))
                .Concat(t.GetProperties(Own).Select(p =>
                {
                    var backing = t.GetField($"<{p.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                    return backing != null ? (p.Name, Kind: 0, backing.MetadataToken) : (p.Name, Kind: 1, p.MetadataToken);
                }));
            foreach (var m in members.OrderBy(m => m.Kind).ThenBy(m => m.MetadataToken)) yield return m.Name;
        }
    }
}
