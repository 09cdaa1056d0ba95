using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Brimo.Runtime.Storage;

/// <summary>
/// JSON text of plain records (the save file, the cloud copy): public fields and properties,
/// keyed by their exact names, in the order the record declares them; compact, on one line, no
/// spaces; enums as their numbers; ASCII only (other characters are \u-escaped).
/// <para>
/// Each record comes with the metadata its assembly's serializer context generates at build time
/// (a context marked with <see cref="JsonSourceGenerationOptionsAttribute"/> of
/// <c>IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals</c>,
/// which <see cref="IsPlain"/> checks): the serializer's reflection over a record costs a start
/// a few hundred methods compiled just in time, the generated code is precompiled with the rest.
/// </para>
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
    public static string Serialize<T>(T value, JsonTypeInfo<T> info) => JsonSerializer.Serialize(value, Plain(info));

    /// <summary>
    /// A writer that writes strings and numbers as <see cref="Serialize{T}(T, JsonTypeInfo{T})"/>
    /// does, into <paramref name="into"/>: for a record written by hand, kept with its buffer (and
    /// <see cref="Utf8JsonWriter.Reset(IBufferWriter{byte})"/>) for writes that make no garbage.
    /// </summary>
    public static Utf8JsonWriter Writer(IBufferWriter<byte> into) => new(into, default(JsonWriterOptions));

    /// <summary>The record the text holds; null for the text "null".</summary>
    /// <exception cref="JsonException">The text is not JSON, or not JSON of a <typeparamref name="T"/>.</exception>
    public static T? Deserialize<T>(string json, JsonTypeInfo<T> info) => JsonSerializer.Deserialize(json, Plain(info));

    /// <summary>
    /// Whether options write and read the plain form: fields included, named floats, compact, the
    /// default (ASCII) encoder, names as declared, enums as numbers.
    /// </summary>
    public static bool IsPlain(JsonSerializerOptions o) =>
        o.IncludeFields && !o.WriteIndented && o.NumberHandling == JsonNumberHandling.AllowNamedFloatingPointLiterals
        && o.Encoder == null && o.PropertyNamingPolicy == null && o.DictionaryKeyPolicy == null && !o.PropertyNameCaseInsensitive
        && o.Converters.Count == 0 && o.DefaultIgnoreCondition == JsonIgnoreCondition.Never && !o.AllowTrailingCommas
        && o.ReadCommentHandling == JsonCommentHandling.Disallow;

    // A context made with other options would write other files without a word: refused at once.
    private static JsonTypeInfo<T> Plain<T>(JsonTypeInfo<T> info) =>
        IsPlain(info.Options) ? info : throw new ArgumentException($"the metadata of {typeof(T).Name} is not made with the plain options", nameof(info));
}
