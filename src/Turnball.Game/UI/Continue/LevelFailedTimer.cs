using System.Collections;
using System.Globalization;
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Continue;

/// <summary>
/// The continue offer's countdown: the label counts down one second at a time while the fill grows
/// over the whole count; half a second after 0 the time has run out.
/// </summary>
public sealed class LevelFailedTimer : Component
{
    public int m_Seconds = 5;
    public Image? m_FadeBackground;
    public Text? m_Display;

    private Tween? m_FadingTween;
    private readonly WaitSeconds m_Delay = Wait.Seconds(1f);
    private readonly WaitSeconds m_SmallDelay = Wait.Seconds(0.5f);
    private Routine? m_Countdown;

    /// <summary>Raised when the countdown has run out.</summary>
    public event Action? onTimeRunOut;

    /// <summary>The countdown is running.</summary>
    public bool IsRunning => m_Countdown is not null;

    protected override void SetRefs()
    {
        m_FadeBackground = SceneObject.FindDeepChild<Image>("Fade");
        m_Display = GetComponentInChildren<Text>(true);
    }

    protected override void OnEnabled() => show(m_Seconds);

    protected override void OnDisabled() => resetTimer();

    public void StartTimer()
    {
        resetTimer();
        if (m_FadeBackground is not null)
        {
            m_FadingTween = m_FadeBackground.FillTo(1f, m_Seconds).SetEase(Ease.Linear);
        }

        m_Countdown = StartRoutine(startCountdown(m_Seconds));
    }

    public void StopTimer() => resetTimer();

    private void resetTimer()
    {
        if (m_Countdown is not null)
        {
            StopRoutine(m_Countdown);
            m_Countdown = null;
        }

        m_FadingTween?.Kill();
        m_FadingTween = null;
        if (m_FadeBackground is not null)
        {
            m_FadeBackground.FillAmount = 0f;
        }

        // A pulse cut short would leave the label a little swollen.
        if (m_Display is not null)
        {
            Tweens.Kill(m_Display.Transform);
            m_Display.Transform.LocalScale = Vector3.One;
        }
    }

    private IEnumerator startCountdown(int seconds)
    {
        while (true)
        {
            m_Display?.Transform.PunchScale(new Vector3(0.025f, 0.025f, 0f), 0.5f, 2, 1f);
            if (seconds <= 0)
            {
                break;
            }

            yield return m_Delay;
            seconds--;
            show(seconds);
        }

        yield return m_SmallDelay;

        // Cleared before the report: a listener resetting the timer must not stop this routine under it.
        m_Countdown = null;
        onTimeRunOut?.Invoke();
    }

    private void show(int seconds)
    {
        if (m_Display is not null)
        {
            m_Display.Value = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
