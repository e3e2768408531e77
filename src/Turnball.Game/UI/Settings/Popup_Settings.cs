using Turnball.Engine.Core;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Settings;

/// <summary>
/// The settings screen over the pitch, before or during a match: the two volumes, the two switches,
/// close, and the exit that reloads the current level from its start popup. The exit never shows over a
/// result, which pays its reward and leads on; the configuration can have it ask first, and show only
/// while a match runs. Up over a running turn, it pauses the turn.
/// </summary>
public sealed class Popup_Settings : PopupBase, IPauseScreen
{
    public Button? m_CloseButton;
    public Button? m_ExitButton;

    /// <summary>"Leave this match?" with YES and NO, over the rows.</summary>
    public SceneObject? m_LeaveConfirm;
    public Button? m_YesButton;
    public Button? m_NoButton;

    /// <summary>The key list, opened from its row.</summary>
    public KeysPanel? m_KeysPanel;

    private Action? _close;
    private Action? _gotoMainMenu;
    private Action? _askToLeave;
    private Action? _keepPlaying;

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
        m_LeaveConfirm = SceneObject.FindDeepChild("LeaveConfirm");
        m_YesButton = SceneObject.FindDeepChild<Button>("Button_Yes");
        m_NoButton = SceneObject.FindDeepChild<Button>("Button_No");
        m_KeysPanel = GetComponentInChildren<KeysPanel>(true);
    }

    protected override void OnCreated()
    {
        _close = close;
        _gotoMainMenu = GotoMainMenu;
        _askToLeave = askToLeave;
        _keepPlaying = keepPlaying;
        m_CloseButton?.OnClick.AddListener(_close);
        m_ExitButton?.OnClick.AddListener(_askToLeave);
        m_YesButton?.OnClick.AddListener(_gotoMainMenu);
        m_NoButton?.OnClick.AddListener(_keepPlaying);
    }

    protected override void OnEnabled()
    {
        // The exit is switched off by its own tap; a fresh opening offers it again, unless a result is up.
        if (m_ExitButton is not null)
        {
            m_ExitButton.Interactable = true;
            m_ExitButton.SceneObject.SetActive(IsExitOffered);
        }

        if (m_YesButton is not null)
        {
            m_YesButton.Interactable = true;
        }

        m_LeaveConfirm?.SetActive(false);
    }

    /// <summary>
    /// A match is on from the play tap until its result: on the start popup or the power-up list nothing
    /// has started, and a result popup has its own way on.
    /// </summary>
    public bool IsMatchRunning =>
        Shown(typeof(Popup_Game)) && !IsResultShown;

    /// <summary>A result popup is up: leaving would skip the reward it pays.</summary>
    public bool IsResultShown => Shown(typeof(Popup_LevelWin)) || Shown(typeof(Popup_LevelFailed));

    /// <summary>LEAVE MATCH shows at this opening.</summary>
    public bool IsExitOffered => !IsResultShown && (IsMatchRunning || !UiConfig.Popup.leaveMatchOnlyDuringMatch);

    /// <summary>Up and not closing: a turn under way stands still meanwhile.</summary>
    public bool HoldsTurn => IsShown && !IsClosing;

    private static bool Shown(Type popup) => !PopupManager.IsInstanceNull && _popupManager.GetPopup(popup) is { IsShown: true };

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

    /// <summary>
    /// Escape on this screen: the leave question is answered NO, an open key list closes, else the
    /// screen closes, each as a click on its button would.
    /// </summary>
    public bool Back()
    {
        if (m_LeaveConfirm is not null && m_LeaveConfirm.ActiveInHierarchy)
        {
            return ScreenKeys.Press(m_NoButton);
        }

        if (m_KeysPanel is { IsOpen: true } keys)
        {
            return keys.Close();
        }

        return ScreenKeys.Press(m_CloseButton);
    }

    private void askToLeave()
    {
        if (m_LeaveConfirm is null || !UiConfig.Popup.leaveMatchAsksFirst)
        {
            GotoMainMenu();
            return;
        }

        m_LeaveConfirm.SetActive(true);
    }

    private void keepPlaying() => m_LeaveConfirm?.SetActive(false);

    private void GotoMainMenu()
    {
        // A second tap during the fade would start a second level load over the first.
        if (m_ExitButton is not null)
        {
            m_ExitButton.Interactable = false;
        }

        if (m_YesButton is not null)
        {
            m_YesButton.Interactable = false;
        }

        close();
        _popupManager.GetPopup<Popup_Game>()?.Close(false);
        _popupManager.GetPopup<Popup_LevelStart>()?.Open();
        m_GameManager.LoadLevel();
    }
}
