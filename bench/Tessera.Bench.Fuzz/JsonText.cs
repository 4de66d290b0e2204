using System.Text.Json.Serialization;

namespace Tessera.Bench.Fuzz;

/// <summary>Quoting of generated keys and texts without the reflection serializer.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class JsonText : JsonSerializerContext;
