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
    internal List<Item<BusterAction>> _chanceAction = new()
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

    /// <summary>A weighted draw among every power-up but <paramref name="left"/>; None when nothing else has a chance.</summary>
    public BusterAction GetRandomActionWithout(BusterAction left)
    {
        if (_chanceAction is null)
        {
            return BusterAction.None;
        }

        var total = 0;
        for (var i = 0; i < _chanceAction.Count; i++)
        {
            if (_chanceAction[i].objectRandom != left)
            {
                total += _chanceAction[i].chance;
            }
        }

        if (total <= 0)
        {
            return BusterAction.None;
        }

        var r = RandomWithPercent<BusterAction>.Draw(total);
        var sum = 0;
        for (var i = 0; i < _chanceAction.Count; i++)
        {
            var item = _chanceAction[i];
            if (item.objectRandom == left)
            {
                continue;
            }

            sum += item.chance;
            if (sum >= r + 1)
            {
                return item.objectRandom;
            }
        }

        return BusterAction.None;
    }
}
