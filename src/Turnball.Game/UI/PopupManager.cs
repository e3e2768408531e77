using Turnball.Game.Core;

namespace Turnball.Game.UI;

/// <summary>The scene's popup manager: also opens the start popup whenever a level has loaded.</summary>
public sealed class PopupManager : PopupManagerBase
{
    protected override void OnEnabled()
    {
        base.OnEnabled();
        GameManager.onLevelLoaded += OpenStartPopup;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GameManager.onLevelLoaded -= OpenStartPopup;
    }

    private void OpenStartPopup(int _) => Open<Popup_LevelStart>();
}
