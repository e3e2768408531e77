using System.Text.Json.Serialization;

namespace Turnball.Game.Services.Notifications;

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ReminderFile))]
internal sealed partial class ReminderJsonContext : JsonSerializerContext
{
}
