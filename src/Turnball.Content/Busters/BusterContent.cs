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
/// files are reported and the same values built in here keep the power-ups working.
/// </summary>
public static class BusterContent
{
    /// <summary>The shipped odds, in list order: ghost, swap goals, power, big ball, ball back, gum, to centre, bots' plans, stun.</summary>
    internal static readonly int[] ShippedChances = { 10, 8, 16, 12, 10, 12, 12, 8, 12 };

    /// <summary>The shipped descriptions, in the order the power-up list shows them.</summary>
    internal static readonly (BusterAction Action, string Title, string Message)[] ShippedInfos =
    [
        (BusterAction.BigBall, "Big Ball", "The ball grows to one and a half times its size for this turn. Harder to miss!"),
        (BusterAction.BubbleGum, "Bubble Gum", "Tap the pitch to drop a sticky patch. Anything that rolls into it stops dead this turn."),
        (BusterAction.SwapGoal, "Swap Goals", "For this turn a ball in a goal counts for the side defending it. Score in your own net!"),
        (BusterAction.MoveBallCenter, "Ball Back", "The ball jumps straight back to where it started the match."),
        (BusterAction.MovePlayerCenter, "To the Centre", "Tap any footballer, yours or a bot, to move it onto the centre spot."),
        (BusterAction.GhostPlayer, "Ghost", "Tap a footballer or a bot: for this turn it drifts through the other pieces and the ball."),
        (BusterAction.PowerPlayer, "Double Power", "Tap one of your footballers: its next shot is twice as strong."),
        (BusterAction.ShowBotMoveDirection, "Bots' Plans", "See the shots the bots have planned before you take yours."),
        (BusterAction.StunPlayer, "Stun", "Tap a bot: it is dazed and will not move this turn."),
    ];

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

    public static BusterRandomAction ShippedRandomAction()
    {
        var asset = new BusterRandomAction { Name = "BusterRandomAction" };
        for (var i = 0; i < asset.ChanceAction.Count && i < ShippedChances.Length; i++)
        {
            asset.ChanceAction[i].chance = ShippedChances[i];
        }

        return asset;
    }

    public static List<BusterInfo> Shipped()
    {
        var list = new List<BusterInfo>(ShippedInfos.Length);
        foreach (var (action, title, message) in ShippedInfos)
        {
            list.Add(new BusterInfo(action, title, message, BusterIcons.For(action)));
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
