using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// The root of a UI layer that covers the whole screen. Canvas units have their origin at the
/// bottom-left corner of the screen, y up; the canvas's transform is kept at the origin with a scale
/// of the scale factor, so world positions of widgets are screen pixels. Keep canvases at the scene
/// root (or under unmoved parents).
/// </summary>
public sealed class Canvas : Component
{
    private int _sortOrder;

    /// <summary>Higher orders are drawn above and take the pointer first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value)
            {
                return;
            }

            _sortOrder = value;
            if (IsActiveAndEnabled)
            {
                UiSystem.For(World).CanvasOrderChanged();
            }
        }
    }

    /// <summary>Pixels per canvas unit: from the scaler on the same object, else 1.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            var screen = World.Screen;
            return scaler is null ? 1f : scaler.ScaleFactorFor(screen.Width, screen.Height);
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            var screen = World.Screen;
            return new Vector2(screen.Width / s, screen.Height / s);
        }
    }

    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    protected internal override void OnEnabled()
    {
        ApplyTransform();
        UiSystem.For(World).Register(this);
    }

    protected internal override void OnDisabled() => UiSystem.For(World).Unregister(this);

    /// <summary>Keeps the transform at the screen origin, scaled to pixels.</summary>
    internal void ApplyTransform()
    {
        var t = Transform;
        var s = ScaleFactor;
        if (t.LocalPosition != Vector3.Zero)
        {
            t.LocalPosition = Vector3.Zero;
        }

        var scale = new Vector3(s, s, 1f);
        if (t.LocalScale != scale)
        {
            t.LocalScale = scale;
        }

        if (t.LocalRotation != Quaternion.Identity)
        {
            t.LocalRotation = Quaternion.Identity;
        }
    }
}
