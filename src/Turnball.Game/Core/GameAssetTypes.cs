using System.Text.Json;
using System.Text.Json.Serialization;
using Turnball.Engine.Assets;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Collectables;

namespace Turnball.Game.Core;

/// <summary>
/// The game's configuration asset classes, given to the asset loader by name and with their JSON read through
/// generated code: a natively compiled build has neither reflection over its assemblies nor code made at run time.
/// </summary>
public static class GameAssetTypes
{
    private static bool s_registered;

    /// <summary>Once, before the first asset is loaded.</summary>
    public static void Register()
    {
        if (s_registered)
        {
            return;
        }

        s_registered = true;
        AssetDatabase.UseGenerated(GameAssetJson.Default, typeof(GameConfig), typeof(BusterInfo), typeof(BusterRandomAction), typeof(BotChanceAction), typeof(CollectableAnimationData));
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(BusterInfo))]
[JsonSerializable(typeof(BusterRandomAction))]
[JsonSerializable(typeof(BotChanceAction))]
[JsonSerializable(typeof(CollectableAnimationData))]
internal sealed partial class GameAssetJson : JsonSerializerContext
{
}
