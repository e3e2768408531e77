/*
 * Opening sets the reward to 10, and once the opening animation ends the restart button takes taps
 * and starts pulsing. A tap turns the button off and hands the amount to the inherited
 * payRewardThenLoad. The pulse lives in one field, which resetTween clears before a new pulse
 * starts and when the popup is disabled.
 */
using System.Numerics;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>The failure screen: a small consolation reward, then the same level again.</summary>
public sealed class Popup_LevelFailed : PopupBaseWithCollectable
{
    public const int Reward = 10;

    public ButtonUI? m_TapToRestart;
    public WidgetRect? m_ButtonRect;

    private Tween? m_PunchTween;

    protected override void setRefs()
    {
        base.setRefs();
        m_TapToRestart = FindingChildExtension.FindDeepChild<ButtonUI>(SceneObject, "ButtonRestart");
        m_ButtonRect = m_TapToRestart?.GetComponent<WidgetRect>();
    }

    protected override void OnCreated()
    {
        if (m_TapToRestart is not null)
        {
            m_TapToRestart.onButtonClick += onTap;
        }
    }

    protected override void OnEnabled()
    {
        m_RewardAmount = Reward;
        base.OnEnabled();
    }

    protected override void OnDisabled() => resetTween();

    protected override void onEndOpeningAnimation()
    {
        base.onEndOpeningAnimation();
        m_TapToRestart?.SetInteractable(true);
        resetTween();
        if (m_ButtonRect is not null)
        {
            m_PunchTween = m_ButtonRect.Transform.PunchScale(new Vector3(0.05f), 1.5f, 2, 1f).SetLoops(-1);
        }
    }

    private void onTap()
    {
        // Off before the payout is asked for, so a second tap cannot ask for it again.
        m_TapToRestart?.SetInteractable(false);
        payRewardThenLoad(m_RewardAmount);
    }

    private void resetTween()
    {
        m_PunchTween?.Kill();
        m_PunchTween = null;
        if (m_ButtonRect is not null)
        {
            // A killed punch can stop halfway, so the scale is put back to one here; otherwise the
            // next punch would start from a stretched button.
            m_ButtonRect.Transform.LocalScale = Vector3.One;
        }
    }
}
