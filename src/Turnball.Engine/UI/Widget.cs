using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// Something drawn in a canvas: an image or a text. It lives on an object with a
/// <see cref="UI.WidgetRect"/> (added on first use when missing).
/// </summary>
public abstract class Widget : Component
{
    private WidgetRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Whether the pointer stops at this widget. A fully transparent image still takes it (a touch
    /// area); switch this off to let presses through.
    /// </summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>Multiplies <see cref="Color"/> when drawn; buttons set it for their hover and press looks.</summary>
    public Color Tint { get; set; } = Color.White;

    public WidgetRect WidgetRect
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed || !ReferenceEquals(_rect.SceneObject, SceneObject))
            {
                _rect = GetComponent<WidgetRect>() ?? SceneObject.AddComponent<WidgetRect>();
            }

            return _rect;
        }
    }

    /// <summary>The colour as drawn: colour times tint, alpha times every group above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            var t = Tint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A * WidgetGroup.AlphaAt(SceneObject));
        }
    }

    protected internal override void OnCreated()
    {
        _ = WidgetRect;
    }
}
