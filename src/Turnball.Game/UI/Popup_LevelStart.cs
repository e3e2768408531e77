using System.Numerics;
using Turnball.Engine.Logging;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>The level's first screen: choose the goal target, read about the power-ups, tap to play.</summary>
public sealed class Popup_LevelStart : PopupBase
{
    public ButtonUI? m_TapToStart;
    public WidgetRect? m_ButtonRect;
    public Dropdown? _dropdown;
    public Button? _busterInfoButton;

    private Tween? m_PunchingTween;
    private bool _reopen;

    private static GamePlayVariablesEditor _gamePlay => UiConfig.GamePlay;

    private static PopupManager _popupManager => PopupManager.Instance;

    protected override void setRefs()
    {
        base.setRefs();
        m_TapToStart = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "TapToPlay");
        m_ButtonRect = m_TapToStart?.GetComponent<WidgetRect>();
        _dropdown = FindingChildExtension.FindDeepChild<Dropdown>(SceneObject, "CountGoal");
        _busterInfoButton = FindingChildExtension.FindDeepChild<Button>(SceneObject, "BusterInfo");
    }

    protected override void OnCreated()
    {
        if (m_TapToStart is not null)
        {
            m_TapToStart.onButtonClick += onTap;
        }

        SetDropDownScore();
    }

    protected override void OnEnabled()
    {
        _busterInfoButton?.OnClick.AddListener(ShowBusterInfo);
        _dropdown?.OnValueChanged.AddListener(OnChangeCountGoal);
    }

    protected override void OnDisabled()
    {
        _busterInfoButton?.OnClick.RemoveListener(ShowBusterInfo);
        _dropdown?.OnValueChanged.RemoveListener(OnChangeCountGoal);
        resetButtonAnimation();
    }

    public override void Open()
    {
        if (IsShown)
        {
            // Asked back while it fades away (the power-up list closed at once): open again once it is gone,
            // or the player is left with no play button.
            _reopen |= IsClosing;
            return;
        }

        showInstantly();

        // The coins belong on this screen, whichever way it was reached.
        if (!HudManager.IsInstanceNull)
        {
            HudManager.Instance.showSettingButton();
        }

        m_PunchingTween?.Kill();
        if (m_ButtonRect is not null)
        {
            m_PunchingTween = m_ButtonRect.Transform.PunchScale(new Vector3(0.05f), 1.5f, 1, 1f).SetLoops(-1);
        }
    }

    public override void Close(bool closeInstantly)
    {
        // Closed for good (a reset closes every popup at once): nothing is reopened afterwards.
        if (closeInstantly)
        {
            _reopen = false;
        }

        base.Close(closeInstantly);
    }

    protected override void onEndClosingAnimation()
    {
        base.onEndClosingAnimation();
        m_GameManager.StartLevel();
        if (_reopen)
        {
            _reopen = false;
            Open();
        }
    }

    private void SetDropDownScore()
    {
        if (_dropdown is null)
        {
            return;
        }

        _dropdown.Options.Clear();
        for (var n = _gamePlay.needMinScoreToWin; n <= _gamePlay.needMaxScoreToWin; n++)
        {
            _dropdown.Options.Add(GoalWords.Goals(n));
        }

        LoadCountGoal();
    }

    private void LoadCountGoal()
    {
        if (_dropdown is null)
        {
            return;
        }

        _dropdown.Value = _gamePlay.needScoreToWin - 1;
        _dropdown.RefreshShownValue();
    }

    private void OnChangeCountGoal(int countGoal)
    {
        // The index is read from the dropdown itself; the options start at the minimum target.
        if (_dropdown is not null && _dropdown.Interactable)
        {
            // Kept in the running configuration only: every new run starts at the configured target.
            _gamePlay.needScoreToWin = _dropdown.Value + 1;
        }
    }

    /// <summary>What the play button does (a match over the network started by the self-player).</summary>
    public void Play() => onTap();

    private void onTap()
    {
        resetButtonAnimation();
        _popupManager.Open<Popup_Game>();
        Close(false);
    }

    private void ShowBusterInfo()
    {
        Close(false);
        _popupManager.Open<Popup_BonusInfo>();
    }

    private void resetButtonAnimation()
    {
        m_PunchingTween?.Kill();
        m_PunchingTween = null;
        if (m_ButtonRect is not null)
        {
            m_ButtonRect.Transform.LocalScale = Vector3.One;
        }
    }
}
