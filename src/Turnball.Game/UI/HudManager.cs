using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>The level title, the settings button and the coin display, shown and hidden along the level flow.</summary>
public sealed class HudManager : Singleton<HudManager>
{
    public const string k_LevelStringFormat = "Level {0}";

    /// <summary>
    /// A name may run to 64 characters without a space to wrap at; past this many the badge shows its start
    /// and an ellipsis rather than text running off the screen.
    /// </summary>
    public static int MaxShownName => UiConfig.Popup.levelNameMaxShown;

    public Text? m_LevelDisplay;
    public Button? m_ButtonSettings;
    public SceneObject? _visualCoins;

    private Action<GoalGateType>? _onFriendMatchOver;

    private static GameManager m_GameManager => GameManager.Instance;

    protected override void SetRefs()
    {
        m_LevelDisplay = FindingChildExtension.FindDeepChild<Text>(SceneObject, "LevelDisplay");
        m_ButtonSettings = FindingChildExtension.FindDeepChild<Button>(SceneObject, "Button_Settings");
        _visualCoins = FindingChildExtension.FindDeepChild(SceneObject, "Visual");
    }

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        m_ButtonSettings?.OnClick.AddListener(onSettingTap);
    }

    protected override void OnEnabled()
    {
        updateLevel(m_GameManager.CurrentLevel);
        GameManager.onGameReset += onGameReset;
        GameManager.onLevelLoaded += updateLevel;
        GameManager.onLevelStarted += hideSettingButton;
        GameManager.onLevelCompleted += hideLevelTitle;
        GameManager.onLevelFailed += hideLevelTitle;
        GameManager.onLevelContinued += showLevelTitle;
        _onFriendMatchOver ??= _ => hideLevelTitle();
        FriendMatch.onMatchOver += _onFriendMatchOver;
        Settings.Popup_Settings.onClose += onSettingsClosed;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        GameManager.onGameReset -= onGameReset;
        GameManager.onLevelLoaded -= updateLevel;
        GameManager.onLevelStarted -= hideSettingButton;
        GameManager.onLevelCompleted -= hideLevelTitle;
        GameManager.onLevelFailed -= hideLevelTitle;
        GameManager.onLevelContinued -= showLevelTitle;
        FriendMatch.onMatchOver -= _onFriendMatchOver;
        Settings.Popup_Settings.onClose -= onSettingsClosed;
    }

    public void updateLevel(int level)
    {
        if (m_LevelDisplay is not null)
        {
            m_LevelDisplay.Value = LevelTitle(level);
        }
    }

    /// <summary>"Level {0}"; the player's own levels add their name, so a level maker sees which of theirs plays.</summary>
    private static string LevelTitle(int level)
    {
        var title = k_LevelStringFormat.Formatted(LevelManager.ShownNumber ?? level);
        if (!LevelManager.IsInstanceNull && LevelManager.Instance.Levels is { Count: > 0 } levels
            && levels[LevelManager.IndexForLevel(level, levels.Count)] is { IsCustom: true } custom)
        {
            return title + ": " + Shortened(custom.SceneObject.Name);
        }

        return title;
    }

    private static string Shortened(string name) =>
        name.Length <= MaxShownName ? name : string.Concat(name.AsSpan(0, MaxShownName - 1), "\u2026");

    public void onGameReset()
    {
        showSettingButton();
        showLevelTitle();
    }

    /// <summary>Shows the settings button and the coin display (also when the settings popup has closed).</summary>
    public void showSettingButton()
    {
        m_ButtonSettings?.SceneObject.SetActive(true);
        _visualCoins?.SetActive(true);
    }

    /// <summary>
    /// The settings closed: the gear comes back, and the coins with it, except in a running match against a
    /// friend, which pays none (its covers would otherwise show the wallet over the hidden pitch).
    /// </summary>
    public void onSettingsClosed()
    {
        var friendPlaying = FriendMatch.IsOn && _visualCoins is { ActiveSelf: false };
        m_ButtonSettings?.SceneObject.SetActive(true);
        if (!friendPlaying)
        {
            _visualCoins?.SetActive(true);
        }
    }

    /// <summary>Hides the coin display only; the settings button stays during play.</summary>
    public void hideSettingButton() => _visualCoins?.SetActive(false);

    public void showLevelTitle() => m_LevelDisplay?.SceneObject.SetActive(true);

    public void hideLevelTitle() => m_LevelDisplay?.SceneObject.SetActive(false);

    public void onSettingTap()
    {
        m_ButtonSettings?.SceneObject.SetActive(false);
        PopupManager.Instance.Open<Settings.Popup_Settings>();
    }
}
