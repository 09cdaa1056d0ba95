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

    /// <summary>The record the text holds; null for the text "null".</summary>
    /// <exception cref="JsonException">The text is not JSON, or not JSON of a <typeparamref name="T"/>.</exception>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>
    /// The serializer lists properties before fields; the file format wants the order the record
    /// declares them in, which the members' metadata tokens give within one class.
    /// </summary>
    private static void DeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var depth = new Dictionary<Type, int>();
        int d = 0;
        for (var t = info.Type; t != null; t = t.BaseType) depth[t] = d++;
        var ordered = info.Properties
            .Select((p, index) => (p, index, member: p.AttributeProvider as MemberInfo))
            .OrderByDescending(x => x.member?.DeclaringType != null && depth.TryGetValue(x.member.DeclaringType, out var k) ? k : 0)
            .ThenBy(x => x.member?.MetadataToken ?? int.MaxValue)
            .ThenBy(x => x.index)
            .Select(x => x.p)
            .ToList();
        for (int i = 0; i < ordered.Count; i++) ordered[i].Order = i;
    }
}
