using System.Text.Json.Serialization;
using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Game.Util;

namespace Turnball.Game.Bots;

/// <summary>
/// The odds of each bot action. The first list is drawn from until a bot of the turn got the goal
/// attempt; after that the second, which has no goal attempt, so only one bot per turn goes for goal.
/// Weights come from the asset file; in code they are all 0.
/// </summary>
public sealed class BotChanceAction : ConfigAsset
{
    [JsonInclude]
    [JsonPropertyName("_chanceAction")]
    internal List<Item<BotAction>> _chanceAction = new()
    {
        new Item<BotAction>(BotAction.Stand, 0),
        new Item<BotAction>(BotAction.RunToBall, 0),
        new Item<BotAction>(BotAction.ScoreGoal, 0),
        new Item<BotAction>(BotAction.RandomForce, 0),
        new Item<BotAction>(BotAction.RunToSelfGoal, 0),
        new Item<BotAction>(BotAction.RunToRandomPlayer, 0),
    };

    [JsonInclude]
    [JsonPropertyName("_chanceActionWitoutGoal")]
    internal List<Item<BotAction>> _chanceActionWitoutGoal = new()
    {
        new Item<BotAction>(BotAction.Stand, 0),
        new Item<BotAction>(BotAction.RunToBall, 0),
        new Item<BotAction>(BotAction.RandomForce, 0),
        new Item<BotAction>(BotAction.RunToSelfGoal, 0),
        new Item<BotAction>(BotAction.RunToRandomPlayer, 0),
    };

    private bool _reportedEmpty;

    /// <summary>The weights drawn from while no bot of the turn has the goal attempt.</summary>
    [JsonIgnore]
    public List<Item<BotAction>> ChanceAction => _chanceAction;

    /// <summary>The weights drawn from once a bot of the turn has the goal attempt.</summary>
    [JsonIgnore]
    public List<Item<BotAction>> ChanceActionWitoutGoal => _chanceActionWitoutGoal;

    public BotAction GetRandomAction() => Pick(_chanceAction, nameof(_chanceAction));

    /// <summary>
    /// The same draw with the goal attempt's weight scaled by <paramref name="goalShare"/> (a level's bot
    /// skill): below 1 the bots go for goal less often, above 1 more often. At 1 it is exactly <see cref="GetRandomAction()"/>.
    /// </summary>
    public BotAction GetRandomAction(float goalShare)
    {
        if (goalShare == 1f || !float.IsFinite(goalShare) || _chanceAction is null)
        {
            return GetRandomAction();
        }

        // Weights in hundredths, so a share like 0.35 keeps its meaning in whole numbers.
        var total = 0;
        for (var i = 0; i < _chanceAction.Count; i++)
        {
            total += ScaledChance(_chanceAction[i], goalShare);
        }

        if (total <= 0)
        {
            return GetRandomAction();
        }

        var r = RandomWithPercent<BotAction>.Draw(total);
        var sum = 0;
        for (var i = 0; i < _chanceAction.Count; i++)
        {
            sum += ScaledChance(_chanceAction[i], goalShare);
            if (sum > r)
            {
                return _chanceAction[i].objectRandom;
            }
        }

        return GetRandomAction();
    }

    public BotAction GetRandomActionWitoutGoal() => Pick(_chanceActionWitoutGoal, nameof(_chanceActionWitoutGoal));

    private static int ScaledChance(Item<BotAction>? item, float goalShare)
    {
        if (item is null || item.chance <= 0)
        {
            return 0;
        }

        var hundredths = (long)item.chance * 100;
        if (item.objectRandom == BotAction.ScoreGoal)
        {
            hundredths = (long)MathF.Round(item.chance * 100f * MathF.Max(goalShare, 0f));
        }

        return (int)Math.Min(hundredths, int.MaxValue / 16);
    }

    /// <summary>Checked once per load; a list with a fault comes back as shipped (see <see cref="Core.ConfigCheck.Weights"/>).</summary>
    protected override void Validate()
    {
        var check = new Core.ConfigCheck(this);
        var shipped = check.Shipped<BotChanceAction>();
        _chanceAction ??= new List<Item<BotAction>>();
        _chanceActionWitoutGoal ??= new List<Item<BotAction>>();
        check.Weights(nameof(_chanceAction), _chanceAction, shipped._chanceAction);
        check.Weights(nameof(_chanceActionWitoutGoal), _chanceActionWitoutGoal, shipped._chanceActionWitoutGoal);
    }

    private BotAction Pick(List<Item<BotAction>>? items, string listName)
    {
        var picked = items is null ? null : RandomWithPercent<BotAction>.GetRandomItem(items);
        if (picked is not null)
        {
            return picked.objectRandom;
        }

        // No positive weight: the bot stands rather than the turn breaking.
        if (!_reportedEmpty)
        {
            _reportedEmpty = true;
            Log.Error($"{this}: {listName} has no action with a positive chance; the bots stand instead.");
        }

        return BotAction.Stand;
    }
}
