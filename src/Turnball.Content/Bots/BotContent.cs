using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Game.Bots;

namespace Turnball.Content.Bots;

/// <summary>
/// The bots' content: the action weights every level's turn controller uses. The weights come from
/// "Bots/BotChanceAction.json" under the resource root; when that file is missing or broken the
/// copy of it built into the program keeps the bots playing.
/// </summary>
public static class BotContent
{
    public static BotChanceAction ChanceAction()
    {
        var loaded = AssetDatabase.Loaded<BotChanceAction>();
        if (loaded.Count == 0)
        {
            loaded = AssetDatabase.LoadAll<BotChanceAction>();
        }

        if (loaded.Count > 0 && HasWeights(loaded[0]))
        {
            return loaded[0];
        }

        Log.Error($"The bot action weights (Bots/BotChanceAction.json) are missing from {AssetDatabase.ResourceRoot}; the shipped weights are used.");
        var built = Shipped();
        AssetDatabase.Register(built);
        return built;
    }

    /// <summary>The shipped weights: the built-in copy of the file.</summary>
    public static BotChanceAction Shipped() =>
        AssetDatabase.ShippedCopy(typeof(BotChanceAction)) as BotChanceAction
        ?? NoBuiltInCopy<BotChanceAction>("Bots/BotChanceAction.json");

    /// <summary>Only a broken build gets here (the tests read every built-in copy): said, and the code's defaults used.</summary>
    internal static T NoBuiltInCopy<T>(string path)
        where T : ConfigAsset, new()
    {
        Log.Error($"The program has no built-in copy of {path}: a broken build; the code's defaults are used.");
        return new T { Name = typeof(T).Name };
    }

    private static bool HasWeights(BotChanceAction asset) =>
        Positive(asset.ChanceAction) && Positive(asset.ChanceActionWitoutGoal);

    private static bool Positive(List<Turnball.Game.Util.Item<BotAction>>? items)
    {
        if (items is null)
        {
            return false;
        }

        var sum = 0;
        foreach (var item in items)
        {
            if (item is not null && item.chance > 0)
            {
                sum += item.chance;
            }
        }

        return sum > 0;
    }
}
