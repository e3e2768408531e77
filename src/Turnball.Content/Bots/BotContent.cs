using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Game.Bots;

namespace Turnball.Content.Bots;

/// <summary>
/// The bots' content: the action weights every level's turn controller uses. The weights come from
/// "Bots/BotChanceAction.json" under the resource root; when that file is missing or broken the
/// same weights built in here keep the bots playing.
/// </summary>
public static class BotContent
{
    /// <summary>The shipped weights, in list order: stand, run at the ball, go for goal, random run, to a goal, at a footballer.</summary>
    internal static readonly int[] ShippedChances = { 5, 20, 55, 8, 6, 6 };

    /// <summary>Stand, run at the ball, random run, to a goal, at a footballer.</summary>
    internal static readonly int[] ShippedChancesWithoutGoal = { 10, 45, 10, 20, 15 };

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

    /// <summary>The shipped weights made in code.</summary>
    public static BotChanceAction Shipped()
    {
        var asset = new BotChanceAction { Name = "BotChanceAction" };
        for (var i = 0; i < asset.ChanceAction.Count; i++)
        {
            asset.ChanceAction[i].chance = ShippedChances[i];
        }

        for (var i = 0; i < asset.ChanceActionWitoutGoal.Count; i++)
        {
            asset.ChanceActionWitoutGoal[i].chance = ShippedChancesWithoutGoal[i];
        }

        return asset;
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
