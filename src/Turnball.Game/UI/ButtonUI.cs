using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI;

/// <summary>
/// A button whose face sinks onto its base when tapped and reports the click only once that press has
/// played (0.25 s), then springs back. Taps during a press restart it and report once.
/// </summary>
public class ButtonUI : Component
{
    public const float PressTime = 0.25f;

    /// <summary>Where the face moves while pressed (x and y of the anchored position).</summary>
    public Vector3 m_MovingPostion = new(0f, -8f, 0f);
    public Button? m_Button;
    public WidgetRect? m_Rect;
    public WidgetRect? m_BackgroundRect;

    private Vector3 m_StartBackgroundPositon;
    private Action? _click;
    private Action? _pressed;
    private Tween? _press;
    private Tween? _release;

    public event Action? onButtonClick;

    public bool Interactable => m_Button is not null && m_Button.Interactable;

    protected sealed override void SetRefs() => setRefs();

    protected virtual void setRefs()
    {
        m_Button = GetComponent<Button>();
        m_Rect = GetComponent<WidgetRect>();
        m_BackgroundRect = FindingChildExtension.FindDeepChild<WidgetRect>(SceneObject, "BackgroundButton");
    }

    protected override void OnCreated() => onCreated();

    protected virtual void onCreated()
    {
        _click = click;
        _pressed = onPressed;
        m_Button?.OnClick.AddListener(_click);
        if (m_BackgroundRect is not null)
        {
            m_StartBackgroundPositon = new Vector3(m_BackgroundRect.AnchoredPosition, 0f);
        }
    }

    public void SetInteractable(bool value)
    {
        if (m_Button is not null)
        {
            m_Button.Interactable = value;
        }
    }

    protected virtual void onClick() => onButtonClick?.Invoke();

    internal void click()
    {
        if (m_Button is null || !m_Button.Interactable)
        {
            return;
        }

        var face = m_BackgroundRect;
        if (face is not null)
        {
            // A press still running is dropped, so only the last tap reports.
            Tweens.Kill(face);
        }

        Tweens.Kill(this);

        SoundManager.Instance.PlayUIClickSound(UiConfig.Audio.UiButtonDefaultSound);

        // The press and the spring back are made once and played again at every press, so a press makes no garbage.
        if (_press is not null)
        {
            _press.Restart();
            return;
        }

        _press = face is null
            ? Tweens.DelayedCall(PressTime, _pressed!).SetTarget(this)
            : face.AnchorPosTo(new Vector2(m_MovingPostion.X, m_MovingPostion.Y), PressTime).OnComplete(_pressed!);
    }

    private void onPressed()
    {
        onClick();
        if (_release is not null)
        {
            _release.Restart();
        }
        else if (m_BackgroundRect is { } face)
        {
            _release = face.AnchorPosTo(new Vector2(m_StartBackgroundPositon.X, m_StartBackgroundPositon.Y), PressTime);
        }
    }

    protected override void OnClonedFrom(Component source)
    {
        // A copy presses its own face.
        _press = null;
        _release = null;
    }
}
