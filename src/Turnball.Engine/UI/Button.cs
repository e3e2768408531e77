using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// A pressable widget: raises <see cref="OnClick"/> when the pointer goes down and up over it while
/// it is interactable. Its target graphic is tinted for the normal, hover, pressed and disabled looks.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private UiSystem? _ui;

    public bool Interactable { get; set; } = true;

    public UiEvent OnClick { get; private set; } = new();

    /// <summary>The widget tinted for the button's looks; the widget on the same object when left empty.</summary>
    public Widget? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color HighlightedColor { get; set; } = new(0.94f, 0.94f, 0.94f);

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds a change of look takes (real time).</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Interactable, and no widget group above switches interaction off.</summary>
    public bool IsInteractable() => Interactable && WidgetGroup.InteractableAt(SceneObject);

    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    protected internal override void OnCreated() => TargetGraphic ??= GetComponent<Widget>();

    protected internal override void OnEnabled()
    {
        _ui = UiSystem.For(World);
        if (TargetGraphic is not null)
        {
            TargetGraphic.Tint = TargetLook();
        }
    }

    protected internal override void OnDisabled()
    {
        if (TargetGraphic is not null)
        {
            TargetGraphic.Tint = NormalColor;
        }
    }

    protected internal override void OnUpdate()
    {
        var graphic = TargetGraphic;
        if (graphic is null)
        {
            return;
        }

        var target = TargetLook();
        var step = FadeDuration > 0f ? World.Time.UnscaledDeltaTime / FadeDuration : 1f;
        var c = graphic.Tint;
        graphic.Tint = new Color(Toward(c.R, target.R, step), Toward(c.G, target.G, step), Toward(c.B, target.B, step), Toward(c.A, target.A, step));
    }

    protected internal override void OnClonedFrom(Component source)
    {
        OnClick = new UiEvent();
        _ui = null;
    }

    private Color TargetLook()
    {
        if (!IsInteractable())
        {
            return DisabledColor;
        }

        var ui = _ui;
        if (ui is null)
        {
            return NormalColor;
        }

        if (ui.IsPressing(SceneObject))
        {
            return ui.IsHovering(SceneObject) ? PressedColor : NormalColor;
        }

        return !ui.IsPressActive && ui.IsHovering(SceneObject) ? HighlightedColor : NormalColor;
    }

    private static float Toward(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + (MathF.Sign(to - from) * maxStep);
}
