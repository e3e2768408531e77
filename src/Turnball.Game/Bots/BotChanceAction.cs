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
    private List<Item<BotAction>> _chanceAction = new()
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
    private List<Item<BotAction>> _chanceActionWitoutGoal = new()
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

    public BotAction GetRandomActionWitoutGoal() => Pick(_chanceActionWitoutGoal, nameof(_chanceActionWitoutGoal));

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
