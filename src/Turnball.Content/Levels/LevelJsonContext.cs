using System.Collections.Concurrent;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Turnball.Content.Levels;

/// <summary>Generated reader for level files. Unknown fields are errors so a typo never goes unnoticed.</summary>
[JsonSourceGenerationOptions(
    PropertyNameCaseInsensitive = false,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    WriteIndented = true)]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class LevelJsonContext : JsonSerializerContext
{
}

/// <summary>
/// The fields of the level format's classes as the generated reader knows them (the ignored ones left out), in the
/// order the classes declare them: what the loader and the checks walk instead of looking at the classes by reflection.
/// </summary>
internal static class LevelFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, JsonPropertyInfo>> s_byName = new();
    private static readonly ConcurrentDictionary<Type, JsonPropertyInfo[]> s_inOrder = new();

    /// <summary>The fields of a class of the level format, by name as spelled in a file; empty for any other type.</summary>
    public static Dictionary<string, JsonPropertyInfo> ByName(Type type) =>
        s_byName.GetOrAdd(type, static t => InOrder(t).ToDictionary(p => p.Name, StringComparer.Ordinal));

    /// <summary>The fields of a class of the level format in declaration order; empty for any other type.</summary>
    public static JsonPropertyInfo[] InOrder(Type type) =>
        s_inOrder.GetOrAdd(type, static t => LevelJsonContext.Default.GetTypeInfo(t) is { Kind: JsonTypeInfoKind.Object } info ? [.. info.Properties] : []);
}
