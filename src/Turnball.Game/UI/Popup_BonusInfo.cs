using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>The list of power-ups with their pictures and descriptions, reached from the start popup.</summary>
public sealed class Popup_BonusInfo : PopupBase
{
    public List<BonusInfoHolder> _bonusInfoHolders = new();
    public Button? _close;

    private static PopupManager _popupManager => PopupManager.Instance;

    protected override void setRefs()
    {
        base.setRefs();
        _bonusInfoHolders = GetComponentsInChildren<BonusInfoHolder>(true);
        _close = SceneObject.FindDeepChild<Button>("CrossButton");
    }

    protected override void OnCreated()
    {
        // The rows carry the power-up pictures and texts the content gave them.
        _close?.OnClick.AddListener(OpemMenu);
    }

    public override void Open()
    {
        if (IsShown)
        {
            return;
        }

        showInstantly();
    }

    private void OpemMenu()
    {
        Close(false);
        _popupManager.Open(typeof(Popup_LevelStart));
    }
}
