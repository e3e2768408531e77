using System.Text.Json.Serialization;
using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Game.Util;

namespace Turnball.Game.Busters;

/// <summary>The odds of each power-up a gift can hold. In code every weight is 0; the asset file sets them.</summary>
public sealed class BusterRandomAction : ConfigAsset
{
    [JsonInclude]
    [JsonPropertyName("_chanceAction")]
    private List<Item<BusterAction>> _chanceAction = new()
    {
        new Item<BusterAction>(BusterAction.GhostPlayer, 0),
        new Item<BusterAction>(BusterAction.SwapGoal, 0),
        new Item<BusterAction>(BusterAction.PowerPlayer, 0),
        new Item<BusterAction>(BusterAction.BigBall, 0),
        new Item<BusterAction>(BusterAction.MoveBallCenter, 0),
        new Item<BusterAction>(BusterAction.BubbleGum, 0),
        new Item<BusterAction>(BusterAction.MovePlayerCenter, 0),
        new Item<BusterAction>(BusterAction.ShowBotMoveDirection, 0),
        new Item<BusterAction>(BusterAction.StunPlayer, 0),
    };

    private bool _reportedEmpty;

    [JsonIgnore]
    public List<Item<BusterAction>> ChanceAction => _chanceAction;

    /// <summary>Checked once per load; a list with a fault comes back as shipped (see <see cref="Core.ConfigCheck.Weights"/>).</summary>
    protected override void Validate()
    {
        var check = new Core.ConfigCheck(this);
        _chanceAction ??= new List<Item<BusterAction>>();
        check.Weights(nameof(_chanceAction), _chanceAction, check.Shipped<BusterRandomAction>()._chanceAction);
    }

    /// <summary>
    /// A weighted draw. With no positive weight nothing can be drawn: that is reported once and the
    /// gift holds no power-up, rather than the pick failing every time.
    /// </summary>
    public BusterAction GetRandomAction()
    {
        var picked = _chanceAction is null ? null : RandomWithPercent<BusterAction>.GetRandomItem(_chanceAction);
        if (picked is not null)
        {
            return picked.objectRandom;
        }

        if (!_reportedEmpty)
        {
            _reportedEmpty = true;
            Log.Error($"{this}: _chanceAction has no power-up with a positive chance; gifts hold nothing.");
        }

        return BusterAction.None;
    }
}
