/*
 * Places and sizes the joystick's ring and handle from the values the input manager holds. Sizes
 * are set in canvas units when the component is enabled and again when the scaler's width-height
 * match changes; each update then scales the ring to its radius in inches and moves both images.
 * Press and release events only show and hide the ring.
 */
using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Input.Joystick;

/// <summary>
/// Draws the on-screen joystick the input manager computes: a ring where the thumb went down and a
/// handle inside it pointing the way. Hidden for good unless the joystick and its visuals are switched on.
/// </summary>
public sealed class JoystickUI : Component
{
    public Image? m_JoystickOutline;

    public Image? m_JoystickHandle;

    public Canvas? m_Canvas;

    public CanvasScaler? m_CanvasScaler;

    private float m_CurrentMatchWidthOrHeight;

    private Action<Vector2>? _onDown;
    private Action<Vector2>? _onUp;

    private static InputVariablesEditor input => MatchConfig.Input;

    /// <summary>
    /// Also false when there is no joystick section, which is what lets OnUpdate use the section
    /// without a null check.
    /// </summary>
    private static bool IsShown => input.IsUseJoystick && input.Joystick is { IsShowVisuals: true };

    protected override void SetRefs()
    {
        m_JoystickOutline = Transform.FindDeepChild("Outline")?.SceneObject.GetComponent<Image>();
        m_JoystickHandle = Transform.FindDeepChild("Handle")?.SceneObject.GetComponent<Image>();
        m_Canvas = GetComponentInParent<Canvas>();
        m_CanvasScaler = m_Canvas?.GetComponent<CanvasScaler>();
    }

    protected override void OnEnabled()
    {
        _onDown ??= OnInputDown;
        _onUp ??= OnInputUp;
        InputManager.OnInputDown += _onDown;
        InputManager.OnInputUp += _onUp;
        if (!IsShown)
        {
            SceneObject.SetActive(false);
            return;
        }

        m_CurrentMatchWidthOrHeight = m_CanvasScaler?.MatchWidthOrHeight ?? 0f;
        SetSizes();
    }

    protected override void OnDisabled()
    {
        InputManager.OnInputDown -= _onDown;
        InputManager.OnInputUp -= _onUp;
    }

    protected override void OnUpdate()
    {
        // Sizes depend on the match value, so they are set again only when it changes.
        if (m_CanvasScaler is not null && m_CanvasScaler.MatchWidthOrHeight != m_CurrentMatchWidthOrHeight)
        {
            m_CurrentMatchWidthOrHeight = m_CanvasScaler.MatchWidthOrHeight;
            SetSizes();
        }

        if (!IsShown || m_JoystickOutline is null || InputManager.IsInstanceNull)
        {
            return;
        }

        var manager = InputManager.Instance;
        var joystick = input.Joystick!;
        var w = Weight;
        var inches = manager.ScreenData.ScreenSizeInch;
        // The screen's extent in inches along the side the canvas matches: width at 0, height at
        // 1, a blend between. A 3 by 6 inch screen at 0.5 gives 4.5.
        var across = inches.X + ((inches.Y - inches.X) * w);
        var outline = m_JoystickOutline.WidgetRect;
        if (across > 0f)
        {
            // SetSizes makes the ring as wide as the whole reference side, so this factor brings
            // it to its real diameter: a radius of 0.5 on 3 inches gives a third. The check above
            // avoids dividing by zero when the screen has no measured size.
            outline.Transform.LocalScale = new Vector3(2f * joystick.Radius / across);
        }

        var scale = m_Canvas?.ScaleFactor ?? 1f;
        // Pixels to canvas units: 600 pixels at a scale factor of 2 become 300.
        outline.AnchoredPosition = manager.JoystickPosition / scale;
        if (m_JoystickHandle is not null)
        {
            // The handle position is a fraction of the radius, so a full push of 1 moves it half
            // the ring's height, onto the rim.
            m_JoystickHandle.WidgetRect.AnchoredPosition = manager.JoystickHandleLocalPosition * outline.Height * 0.5f;
        }
    }

    private float Weight => Math.Clamp(m_CurrentMatchWidthOrHeight, 0f, 1f);

    private void SetSizes()
    {
        if (m_CanvasScaler is null || m_JoystickOutline is null)
        {
            return;
        }

        var reference = m_CanvasScaler.ReferenceResolution;
        // Blended with the same weight as the inches in OnUpdate; the two must agree or the ring's
        // diameter comes out wrong.
        var s = reference.X + ((reference.Y - reference.X) * Weight);
        var size = new Vector2(s, s);
        m_JoystickOutline.WidgetRect.SetSize(size);
        m_JoystickHandle?.WidgetRect.SetSize(size * (input.Joystick?.HandleRadiusMultiplier ?? 0.25f));
    }

    private void OnInputDown(Vector2 pixels)
    {
        if (IsShown && m_JoystickOutline is not null)
        {
            m_JoystickOutline.SceneObject.SetActive(true);
        }
    }

    /// <summary>
    /// Switches off the ring's object, not this component's own, so the next press is still heard.
    /// </summary>
    private void OnInputUp(Vector2 pixels)
    {
        if (IsShown && m_JoystickOutline is not null)
        {
            m_JoystickOutline.SceneObject.SetActive(false);
        }
    }
}
