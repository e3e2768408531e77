using System.Text.Json.Serialization;

namespace Turnball.SelfPlay;

/// <summary>How a worker's match records cross to the run that started it: one JSON object a line, and the log entries as JSON strings.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(MatchRecord))]
[JsonSerializable(typeof(string))]
internal sealed partial class SelfPlayJson : JsonSerializerContext
{
}
