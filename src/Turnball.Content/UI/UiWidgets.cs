using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.UI;

namespace Turnball.Content.UI;

/// <summary>Small makers for the widgets the screens are built from, so every screen shares one look.</summary>
public static class UiWidgets
{
    /// <summary>Room between a big button's edge and its label.</summary>
    public const float ButtonTextMargin = 20f;

    /// <summary>Room between a big button's edge and its icon, and between the icon and the label.</summary>
    public const float ButtonIconInset = 22f;

    public const float ButtonIconGap = 10f;

    /// <summary>An object with a rectangle centred on a point of its parent.</summary>
    public static WidgetRect Rect(string name, Transform parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var so = new SceneObject(parent.SceneObject.World, name, parent);
        var rect = so.AddComponent<WidgetRect>();
        var a = anchor ?? new Vector2(0.5f);
        rect.AnchorMin = a;
        rect.AnchorMax = a;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static WidgetRect Stretched(string name, Transform parent)
    {
        var so = new SceneObject(parent.SceneObject.World, name, parent);
        var rect = so.AddComponent<WidgetRect>();
        rect.Stretch();
        return rect;
    }

    public static Image Panel(string name, Transform parent, Vector2 position, Vector2 size, Color color, float radius = UiStyle.PanelRadius, bool shadow = true, Vector2? anchor = null)
    {
        var rect = Rect(name, parent, position, size, anchor);
        return rect.SceneObject.AddComponent(new Image { Color = color, CornerRadius = radius, Shadow = shadow, ShadowOffset = new Vector2(0f, -7f) });
    }

    public static Image Icon(string name, Transform parent, Vector2 position, float size, Picture picture, Color? tint = null)
    {
        var rect = Rect(name, parent, position, new Vector2(size), null);
        return rect.SceneObject.AddComponent(new Image { Picture = picture, Color = tint ?? Color.White, TakesPointer = false, PreserveAspect = true });
    }

    public static Text Label(string name, Transform parent, string value, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.MiddleCenter, Vector2? anchor = null)
    {
        var rect = Rect(name, parent, position, size, anchor);
        return rect.SceneObject.AddComponent(new Text { Value = value, FontSize = fontSize, Color = color, Alignment = alignment, AutoShrink = true, MinFontSize = fontSize * 0.5f });
    }

    /// <summary>
    /// A big pressable button: a darker base with the shadow and a face ("BackgroundButton") that sinks
    /// onto it while pressed, carrying the label and an optional icon.
    /// </summary>
    public static ButtonUI BigButton(string name, Transform parent, string label, Vector2 position, Vector2 size, Color face, Color baseColor, Picture? icon = null, bool interactable = true)
    {
        var rect = Rect(name, parent, position, size);
        var so = rect.SceneObject;
        so.AddComponent(new Image { Color = baseColor, CornerRadius = UiStyle.ButtonRadius, Shadow = true, ShadowOffset = new Vector2(0f, -6f) });
        var button = so.AddComponent(new Button { Interactable = interactable, PressedColor = new Color(0.92f, 0.92f, 0.92f) });

        var faceRect = Rect("BackgroundButton", so.Transform, new Vector2(0f, 7f), size - new Vector2(0f, 7f));
        var faceImage = faceRect.SceneObject.AddComponent(new Image { Color = face, CornerRadius = UiStyle.ButtonRadius, TakesPointer = false });
        button.TargetGraphic = faceImage;

        // A soft highlight across the top half reads as a rounded, glossy face.
        var gloss = Panel("Gloss", faceRect.Transform, new Vector2(0f, size.Y * 0.2f), new Vector2(size.X - 24f, (size.Y * 0.36f) - 6f), Color.White.WithAlpha(0.18f), UiStyle.ButtonRadius * 0.6f, shadow: false);
        gloss.TakesPointer = false;

        var textX = 0f;
        var textWidth = size.X - (2f * ButtonTextMargin);
        if (icon is not null)
        {
            // The label takes the room right of the icon, a gap away, so a long one shrinks before it touches it.
            var iconSize = size.Y * 0.55f;
            var iconRight = (-size.X * 0.5f) + ButtonIconInset + iconSize;
            Icon("ButtonIcon", faceRect.Transform, new Vector2(iconRight - (iconSize * 0.5f), 0f), iconSize, icon);
            var textLeft = iconRight + ButtonIconGap;
            var textRight = (size.X * 0.5f) - ButtonTextMargin;
            textX = (textLeft + textRight) * 0.5f;
            textWidth = textRight - textLeft;
        }

        var text = Label("Label", faceRect.Transform, label, new Vector2(textX, 0f), new Vector2(textWidth, size.Y * 0.8f), Math.Min(UiStyle.ButtonTextSize, size.Y * 0.48f), Color.White);
        text.Outline = true;
        text.OutlineColor = baseColor * 0.8f;
        text.OutlineWidth = 3f;

        var ui = so.AddComponent<ButtonUI>();
        ui.m_MovingPostion = Vector3.Zero;
        return ui;
    }

    /// <summary>A round icon button (settings, close) with a plain press tint.</summary>
    public static Button RoundButton(string name, Transform parent, Vector2 position, float size, Picture icon, Color face, Vector2? anchor = null)
    {
        var rect = Rect(name, parent, position, new Vector2(size), anchor);
        var so = rect.SceneObject;
        so.AddComponent(new Image { Color = face, CornerRadius = size * 0.5f, Shadow = true, ShadowOffset = new Vector2(0f, -5f) });
        var button = so.AddComponent<Button>();
        Icon("Glyph", so.Transform, Vector2.Zero, size * 0.56f, icon);
        return button;
    }

    /// <summary>The dimmed screen behind a popup; it takes presses so the pitch below stays still.</summary>
    public static void Backdrop(Transform parent, Color? color = null)
    {
        var rect = Stretched("Backdrop", parent);
        rect.SceneObject.AddComponent(new Image { Color = color ?? UiStyle.Backdrop });
    }
}
