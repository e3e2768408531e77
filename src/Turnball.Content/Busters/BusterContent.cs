using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Util;

namespace Turnball.Content.Busters;

/// <summary>
/// The power-ups' configuration content: the gift weights ("Busters/BusterRandomAction.json"), the
/// nine descriptions ("Busters/Info/*.json") with their icons, and the ghost look. Missing or broken
/// files are reported and the copies of them built into the program keep the power-ups working.
/// </summary>
public static class BusterContent
{
    /// <summary>The see-through look of a ghost piece: a pale blue wash with a faint glow.</summary>
    public static Material GhostMaterial { get; } = new(Color.FromHex("#CFE6FF").WithAlpha(0.38f))
    {
        Name = "Ghost",
        Transparent = true,
        Emission = Color.FromHex("#26384F"),
    };

    /// <summary>Gives the configuration the ghost look and every loaded description its icon; safe to call again.</summary>
    public static void Install(GamePlayVariablesEditor gamePlay)
    {
        ArgumentNullException.ThrowIfNull(gamePlay);
        gamePlay.ghostMaterial ??= GhostMaterial;
        if (gamePlay.BusterInfos.Count == 0)
        {
            Log.Error("The power-up descriptions (Busters/Info) are missing; the built-in ones are used.");
            foreach (var info in Shipped())
            {
                AssetDatabase.Register(info);
            }
        }

        foreach (var info in gamePlay.BusterInfos)
        {
            if (info.sprite is null)
            {
                info.SetSprite(BusterIcons.For(info.busterAction));
            }
        }
    }

    /// <summary>The gift weights under the resource root (checked as they load), or the shipped ones when the file is missing.</summary>
    public static BusterRandomAction RandomAction()
    {
        var loaded = AssetDatabase.Loaded<BusterRandomAction>();
        if (loaded.Count == 0)
        {
            loaded = AssetDatabase.LoadAll<BusterRandomAction>();
        }

        if (loaded.Count > 0 && HasWeights(loaded[0].ChanceAction))
        {
            return loaded[0];
        }

        Log.Error($"The power-up weights (Busters/BusterRandomAction.json) are missing from {AssetDatabase.ResourceRoot}; the shipped weights are used.");
        var built = ShippedRandomAction();
        AssetDatabase.Register(built);
        return built;
    }

    /// <summary>The shipped gift weights: the built-in copy of the file.</summary>
    public static BusterRandomAction ShippedRandomAction() =>
        AssetDatabase.ShippedCopy(typeof(BusterRandomAction)) as BusterRandomAction
        ?? Bots.BotContent.NoBuiltInCopy<BusterRandomAction>("Busters/BusterRandomAction.json");

    /// <summary>The shipped descriptions, with their icons: the built-in copies of the files, in file order.</summary>
    public static List<BusterInfo> Shipped()
    {
        var list = new List<BusterInfo>(AssetDatabase.ShippedCopies<BusterInfo>());
        if (list.Count == 0)
        {
            Log.Error("The program has no built-in copy of Busters/Info: a broken build; the power-ups have no descriptions.");
        }

        foreach (var info in list)
        {
            info.SetSprite(BusterIcons.For(info.busterAction));
        }

        return list;
    }

    private static bool HasWeights(List<Item<BusterAction>>? items)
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
