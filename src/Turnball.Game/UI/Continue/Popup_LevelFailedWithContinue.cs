/*
 * Runs the continue offer from opening to one of two outcomes. Enabling locks both buttons and
 * subscribes to the timer; the end of the opening animation unlocks them and starts the countdown.
 * Continuing tells the game manager and closes, while declining and running out of time share one
 * handler that opens the failure popup. Both outcomes stop the timer first.
 */
using System.Numerics;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Continue;

/// <summary>
/// One continue after a failure: continue the match, decline, or let the five-second countdown run
/// out (the same as declining). The buttons work, and the countdown runs, only once fully shown.
/// </summary>
public sealed class Popup_LevelFailedWithContinue : PopupBase
{
    public Button? m_ButtonContinue;
    public Button? m_ButtonNoThanks;
    public LevelFailedTimer? m_LevelFailedTimer;

    private Tween? m_PunchTween;
    private Action? _continueLevel;
    private Action? _chosedToFail;

    private static PopupManager _popupManager => PopupManager.Instance;

    protected override void setRefs()
    {
        base.setRefs();
        m_ButtonContinue = SceneObject.FindDeepChild<Button>("Button_Continue");
        m_ButtonNoThanks = SceneObject.FindDeepChild<Button>("Button_NoThanks");
        m_LevelFailedTimer = GetComponentInChildren<LevelFailedTimer>(true);
    }

    protected override void OnCreated()
    {
        // The click listeners and the timer subscription share these delegates, so they must be
        // assigned before OnEnabled subscribes.
        _continueLevel = continueLevel;
        _chosedToFail = chosedToFail;
        m_ButtonContinue?.OnClick.AddListener(_continueLevel);
        m_ButtonNoThanks?.OnClick.AddListener(_chosedToFail);
    }

    protected override void OnEnabled()
    {
        setInteractable(false);
        if (m_LevelFailedTimer is not null)
        {
            m_LevelFailedTimer.onTimeRunOut += _chosedToFail;
        }
    }

    protected override void OnDisabled()
    {
        if (m_LevelFailedTimer is not null)
        {
            // Pairs with the subscription in OnEnabled; without it, each reopening would add
            // another handler and one timeout would fail the level several times.
            m_LevelFailedTimer.onTimeRunOut -= _chosedToFail;
        }
    }

    protected override void onEndOpeningAnimation()
    {
        base.onEndOpeningAnimation();
        setInteractable(true);
        // With the timer's default of 5 seconds, the timeout arrives about 5.5 seconds from here,
        // counting its closing half second.
        m_LevelFailedTimer?.StartTimer();
    }

    public override void Close(bool closeInstantly)
    {
        base.Close(closeInstantly);
        setInteractable(false);
    }

    private void continueLevel()
    {
        // Stopped before anything else, so a tap in the last moment never also fails the level.
        m_LevelFailedTimer?.StopTimer();
        m_GameManager.LevelContinued();
        Close(false);
    }

    private void chosedToFail()
    {
        // After a timeout the timer has already cleared its routine, so this only resets the fill
        // and label.
        m_LevelFailedTimer?.StopTimer();
        Close(true);
        _popupManager.Open<Popup_LevelFailed>();
    }

    private void setInteractable(bool value)
    {
        if (m_ButtonContinue is not null)
        {
            m_ButtonContinue.Interactable = value;
        }

        if (m_ButtonNoThanks is not null)
        {
            m_ButtonNoThanks.Interactable = value;
        }

        // Runs for both values, so locking ends the pulse and unlocking twice never stacks two
        // endless tweens on the button.
        resetTween();
        if (value && m_ButtonContinue is not null)
        {
            m_PunchTween = m_ButtonContinue.Transform.PunchScale(new Vector3(0.025f), 1f, 1, 1f).SetLoops(-1);
        }
    }

    private void resetTween()
    {
        m_PunchTween?.Kill();
        m_PunchTween = null;
        if (m_ButtonContinue is not null)
        {
            // Killing a punch midway leaves the button at whatever scale it had reached, so full
            // size is restored here.
            m_ButtonContinue.Transform.LocalScale = Vector3.One;
        }
    }
}
