using System.Text.Json.Serialization;

namespace Brimo.Runtime.Storage;

/// <summary>
/// The runtime's stored records, with their serializer code generated at build time (and so
/// precompiled): the serializer's own reflection over them would be compiled just in time at
/// every start. The serializer's default options, which the stored settings file has always had.
/// </summary>
[JsonSerializable(typeof(Dictionary<string, float>))]
internal sealed partial class RuntimeJson : JsonSerializerContext;
