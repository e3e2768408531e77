using Turnball.Engine.Logging;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>The list of power-ups with their pictures and descriptions, reached from the start popup.</summary>
public sealed class Popup_BonusInfo : PopupBase
{
    public List<BonusInfoHolder> _bonusInfoHolders = new();
    public Button? _close;

    private List<BusterInfo> _busterInfos = new();

    private static PopupManager _popupManager => PopupManager.Instance;

    private static GamePlayVariablesEditor _gamePlay => UiConfig.GamePlay;

    protected override void setRefs()
    {
        base.setRefs();
        _bonusInfoHolders = GetComponentsInChildren<BonusInfoHolder>(true);
        _close = SceneObject.FindDeepChild<Button>("CrossButton");
    }

    protected override void OnCreated()
    {
        _close?.OnClick.AddListener(OpemMenu);

        // Row i describes the i-th power-up of the configuration; extra descriptions are not shown.
        _busterInfos = new List<BusterInfo>(_gamePlay.BusterInfos);
        for (var i = 0; i < _bonusInfoHolders.Count; i++)
        {
            if (i >= _busterInfos.Count)
            {
                // Fewer descriptions than rows: the remaining rows keep what they show.
                Log.Warning($"Only {_busterInfos.Count} power-up descriptions for {_bonusInfoHolders.Count} rows of the power-up list.");
                break;
            }

            _bonusInfoHolders[i].SetInfo(_busterInfos[i].message, _busterInfos[i].sprite);
            _bonusInfoHolders[i].SetTitle(_busterInfos[i].title);
        }
    }

    public override void Open()
    {
        if (IsShown)
        {
            return;
        }

        // Read at each opening, so a tuning changed in play shows at the next visit.
        var titles = UiConfig.Popup.powerUpListShowsTitles;
        for (var i = 0; i < _bonusInfoHolders.Count; i++)
        {
            _bonusInfoHolders[i].ShowTitle(titles);
        }

        showInstantly();
    }

    private void OpemMenu()
    {
        Close(false);
        _popupManager.Open<Popup_LevelStart>();
    }
}
