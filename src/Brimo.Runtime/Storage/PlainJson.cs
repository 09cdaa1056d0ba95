using System.Buffers;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brimo.Runtime.Storage;

/// <summary>
/// JSON text of plain records (the save file, the cloud copy): public fields and properties,
/// keyed by their exact names, in declaration order with base-class members first; compact, on one
/// line, no spaces; enums as their numbers; ASCII only (other characters are \u-escaped).
/// <para>
/// Reading is strict about the text and lenient about the record: a key the record does not have
/// is ignored, a key the text leaves out keeps the record's field initialiser. Malformed text, a
/// value of the wrong kind (a string for an int, 1.5 for an int) or trailing text throws
/// <see cref="JsonException"/>; the caller decides what a bad file means (the save store sets it aside).
/// NaN and infinities are written as the strings "NaN", "Infinity" and "-Infinity" and read back, so
/// writing never fails on a bad float.
/// </para>
/// </summary>
public static class PlainJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { DeclarationOrder } },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// A writer that writes strings and numbers as <see cref="Serialize{T}(T)"/> does, into
    /// <paramref name="into"/>: for a record written by hand, kept with its buffer (and
    /// <see cref="Utf8JsonWriter.Reset(IBufferWriter{byte})"/>) for writes that make no garbage.
    /// </summary>
    public static Utf8JsonWriter Writer(IBufferWriter<byte> into) => new(into, new JsonWriterOptions { Encoder = Options.Encoder, Indented = Options.WriteIndented });

    /// <summary>The record the text holds; null for the text "null".</summary>
    /// <exception cref="JsonException">The text is not JSON, or not JSON of a <typeparamref name="T"/>.</exception>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// The serializer lists properties before fields; the file format wants the order the record
    /// declares them in. Within one class, metadata tokens give the order of the fields; an
    /// auto-property is placed by its hidden backing field; other properties follow the fields.
    /// </summary>
    private static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var depth = new Dictionary<Type, int>();
        int d = 0;
        for (var t = info.Type; t != null; t = t.BaseType) depth[t] = d++;
        var ordered = info.Properties
            .Select((p, index) => (p, index, key: OrderKey(p.AttributeProvider as MemberInfo, depth)))
            .OrderBy(x => x.key)
            .ThenBy(x => x.index)
            .Select(x => x.p)
            .ToList();
        for (int i = 0; i < ordered.Count; i++) ordered[i].Order = i;
    }

    private static (int BaseFirst, int Kind, int Token) OrderKey(MemberInfo? member, Dictionary<Type, int> depth)
    {
        if (member?.DeclaringType == null) return (0, 2, int.MaxValue);
        int baseFirst = -(depth.TryGetValue(member.DeclaringType, out var k) ? k : 0);
        if (member is FieldInfo) return (baseFirst, 0, member.MetadataToken);
        var backing = member.DeclaringType.GetField($"<{member.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return backing != null ? (baseFirst, 0, backing.MetadataToken) : (baseFirst, 1, member.MetadataToken);
    }
}
