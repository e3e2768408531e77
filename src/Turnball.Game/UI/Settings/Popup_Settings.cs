using Turnball.Engine.Core;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Settings;

/// <summary>
/// The settings screen over the pitch, before or during a match: the two volumes, the two switches,
/// close, and the exit that reloads the current level from its start popup.
/// </summary>
public sealed class Popup_Settings : PopupBase
{
    public Button? m_CloseButton;
    public Button? m_ExitButton;

    private Action? _close;
    private Action? _gotoMainMenu;

    static Popup_Settings()
    {
        StaticState.Register(static () => onClose = null);
    }

    /// <summary>Raised once the popup has finished closing (the HUD shows its settings button again).</summary>
    public static event Action? onClose;

    private static PopupManager _popupManager => PopupManager.Instance;

    protected override void setRefs()
    {
        base.setRefs();
        m_CloseButton = SceneObject.FindDeepChild<Button>("Button_Close");
        m_ExitButton = SceneObject.FindDeepChild<Button>("GotoMainMenu");
    }

    protected override void OnCreated()
    {
        _close = close;
        _gotoMainMenu = GotoMainMenu;
        m_CloseButton?.OnClick.AddListener(_close);
        m_ExitButton?.OnClick.AddListener(_gotoMainMenu);
    }

    protected override void OnEnabled()
    {
        // The exit is switched off by its own tap; a fresh opening offers it again.
        if (m_ExitButton is not null)
        {
            m_ExitButton.Interactable = true;
        }
    }

    protected override void onEndOpeningAnimation()
    {
        base.onEndOpeningAnimation();
        if (m_CloseButton is not null)
        {
            m_CloseButton.Interactable = true;
        }
    }

    protected override void onEndClosingAnimation()
    {
        base.onEndClosingAnimation();
        onClose?.Invoke();
    }

    private void close()
    {
        // Off at the first tap, so a second tap during the fade does nothing.
        if (m_CloseButton is not null)
        {
            m_CloseButton.Interactable = false;
        }

        Close(false);
    }

    private void GotoMainMenu()
    {
        // A second tap during the fade would start a second level load over the first.
        if (m_ExitButton is not null)
        {
            m_ExitButton.Interactable = false;
        }

        close();
        _popupManager.GetPopup(typeof(Popup_Game))?.Close(false);
        _popupManager.GetPopup(typeof(Popup_LevelStart))?.Open();
        m_GameManager.LoadLevel();
    }
}
