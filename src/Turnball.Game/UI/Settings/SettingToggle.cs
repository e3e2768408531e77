using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Tweening;
using Turnball.Engine.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Settings;

/// <summary>
/// An on/off switch whose handle slides across its track. The new state is reported only when the
/// slide ends, so a second tap during a slide drops it and one report carries the final state.
/// The switch is authored in its on look, which it takes the first time it is set.
/// </summary>
public sealed class SettingToggle : Component
{
    public const float SlideTime = 0.2f;

    public Picture? m_BackgroundOffSprite;
    public Color m_HandleOffColor = Color.FromHex("#C9D2DE");
    public Image? m_Handle;
    public Image? m_Background;
    public Button? m_Button;

    private float m_ActivePosition;
    private Picture? m_ActiveBackground;
    private Color m_ActiveHandleColor;
    private bool m_ActiveTaken;
    private Tween? m_MovingTween;
    private bool m_Value;

    private Action? _onClick;
    private Action? _onSlid;

    /// <summary>Raised with the new state when a slide has finished.</summary>
    public event Action<bool>? onValueChanged;

    public bool Value => m_Value;

    /// <summary>A slide is running.</summary>
    internal bool IsSliding => m_MovingTween is { IsActive: true };

    protected override void SetRefs()
    {
        m_Handle = SceneObject.FindDeepChild<Image>("Handle");
        m_Background = SceneObject.FindDeepChild<Image>("Switch");
        m_Button = GetComponent<Button>();
    }

    protected override void OnCreated()
    {
        _onClick = onClick;
        _onSlid = onSlid;
        m_Button?.OnClick.AddListener(_onClick);
    }

    /// <summary>Sets the state at once, without a slide and without a report.</summary>
    public void SetValue(bool value)
    {
        setActiveVisual();
        m_MovingTween?.Kill();
        m_MovingTween = null;
        m_Value = value;
        updateVisual();
    }

    private void onClick()
    {
        m_Value = !m_Value;
        playAnimation();
    }

    private void playAnimation()
    {
        m_MovingTween?.Kill();
        m_MovingTween = null;
        if (m_Handle is null)
        {
            onSlid();
            return;
        }

        setActiveVisual();
        var rect = m_Handle.WidgetRect;
        var x = m_Value ? m_ActivePosition : -m_ActivePosition;
        m_MovingTween = rect.AnchorPosTo(new Vector2(x, rect.AnchoredPosition.Y), SlideTime).OnComplete(_onSlid!);
    }

    private void onSlid()
    {
        m_MovingTween = null;
        updateVisual();
        onValueChanged?.Invoke(m_Value);
    }

    private void setActiveVisual()
    {
        // Taken once: later calls would read the off look back as the on look.
        if (m_ActiveTaken)
        {
            return;
        }

        m_ActiveTaken = true;
        if (m_Handle is not null)
        {
            m_ActivePosition = m_Handle.WidgetRect.AnchoredPosition.X;
            m_ActiveHandleColor = m_Handle.Color;
        }

        m_ActiveBackground = m_Background?.Picture;
    }

    private void updateVisual()
    {
        if (m_Background is not null)
        {
            m_Background.Picture = m_Value ? m_ActiveBackground : m_BackgroundOffSprite;
        }

        if (m_Handle is null)
        {
            return;
        }

        m_Handle.Color = m_Value ? m_ActiveHandleColor : m_HandleOffColor;
        var rect = m_Handle.WidgetRect;
        rect.AnchoredPosition = new Vector2(m_Value ? m_ActivePosition : -m_ActivePosition, rect.AnchoredPosition.Y);
    }
}
