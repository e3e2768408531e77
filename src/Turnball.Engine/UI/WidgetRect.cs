using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// The rectangle of a widget relative to its parent's: anchors (fractions of the parent), a pivot
/// (fraction of itself), the anchored position (pivot offset from the anchor point) and the size
/// delta (size beyond what the anchors span). The transform's local position is kept in step with
/// the anchored position both ways, so moving the transform (tweens, re-parenting) moves the widget.
/// Local scale scales around the pivot. Canvas units have y up; world positions are screen pixels.
/// </summary>
public sealed class WidgetRect : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // The local position this rect last wrote; any other value means someone moved the transform.
    private Vector2 _syncedLocal;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Pull(ParentRect());
            return _anchoredPosition;
        }

        set
        {
            var parent = ParentRect();
            Pull(parent);
            _anchoredPosition = value;
            Push(parent);
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The size in its own units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            return canvas is not null ? canvas.Size : SizeFor(ParentRect().Size);
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle in its own local space (origin at the pivot).</summary>
    public UiRect LocalRect
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            return canvas is not null ? new UiRect(Vector2.Zero, canvas.Size) : LocalRectFor(SizeFor(ParentRect().Size));
        }
    }

    /// <summary>The rectangle on screen in pixels, scales included (rotation ignored).</summary>
    public UiRect ScreenRect
    {
        get
        {
            EnsureLayout();
            return ScreenRectOf(LocalRect);
        }
    }

    /// <summary>The rectangle in canvas units of its canvas (origin bottom left of the screen).</summary>
    public UiRect Rect
    {
        get
        {
            var r = ScreenRect;
            var s = CanvasScale();
            return new UiRect(r.X / s, r.Y / s, r.Width / s, r.Height / s);
        }
    }

    /// <summary>The pivot's position on screen in pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            EnsureLayout();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The nearest canvas at or above this widget, or null.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Puts the pivot at a screen pixel position (the anchored position follows).</summary>
    public void SetScreenPosition(Vector2 pixels)
    {
        EnsureLayout();
        var p = Transform.Position;
        Transform.Position = new Vector3(pixels, p.Z);
        Pull(ParentRect());
    }

    /// <summary>Sets the size delta so the size becomes <paramref name="size"/> with the current anchors.</summary>
    public void SetSize(Vector2 size) => _sizeDelta = size - (ParentRect().Size * (_anchorMax - _anchorMin));

    /// <summary>Stretches over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        var parent = ParentRect();
        Pull(parent);
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Push(parent);
    }

    internal bool ContainsScreenPoint(Vector2 pixels) => ScreenRect.Contains(pixels);

    /// <summary>A screen pixel position in this widget's local units, relative to its pivot.</summary>
    internal Vector2 ScreenToLocalPoint(Vector2 pixels)
    {
        EnsureLayout();
        var p = Transform.InverseTransformPoint(new Vector3(pixels, Transform.Position.Z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Where the last layout pass put this rect on screen (pixels); hit tests and drawing use it. Unlike
    /// <see cref="ScreenRect"/> it works nothing out, so a renderer can read it for every widget each frame.
    /// </summary>
    public UiRect LayoutScreenRect { get; internal set; }

    /// <summary>Pixels per local unit at the last layout pass (canvas scale times local scales).</summary>
    public Vector2 LayoutScale { get; internal set; } = Vector2.One;

    // ---- layout maths ----

    internal Vector2 SizeFor(Vector2 parentSize) => (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;

    internal UiRect LocalRectFor(Vector2 size) => new(-_pivot * size, size);

    /// <summary>The point of the parent rect the anchored position is measured from.</summary>
    internal Vector2 AnchorReference(UiRect parentRect) =>
        parentRect.Min + (parentRect.Size * (_anchorMin + ((_anchorMax - _anchorMin) * _pivot)));

    /// <summary>The parent's rectangle in the parent's local space.</summary>
    internal UiRect ParentRect()
    {
        var parent = Transform.Parent;
        if (parent is null)
        {
            var screen = World.Screen;
            return new UiRect(0, 0, screen.Width, screen.Height);
        }

        var so = parent.SceneObject;
        var canvas = so.GetComponent<Canvas>();
        if (canvas is not null)
        {
            return new UiRect(Vector2.Zero, canvas.Size);
        }

        // A plain object in between counts as an empty rect at its origin.
        return so.GetComponent<WidgetRect>()?.LocalRect ?? default;
    }

    /// <summary>Brings the transform and the anchored position in step under a known parent rect.</summary>
    internal void Sync(UiRect parentRect)
    {
        Pull(parentRect);
        Push(parentRect);
    }

    /// <summary>Syncs every rect from the canvas down to this one, so world positions are current.</summary>
    internal void EnsureLayout()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            var canvas = so.GetComponent<Canvas>();
            if (canvas is not null)
            {
                canvas.ApplyTransform();
                break;
            }

            var rect = so.GetComponent<WidgetRect>();
            if (rect is not null)
            {
                rect.EnsureLayout();
                break;
            }
        }

        var own = GetComponent<Canvas>();
        if (own is not null)
        {
            own.ApplyTransform();
        }
        else
        {
            Sync(ParentRect());
        }
    }

    internal UiRect ScreenRectOf(UiRect localRect)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        var a = new Vector2(p.X + (localRect.X * s.X), p.Y + (localRect.Y * s.Y));
        var b = new Vector2(p.X + (localRect.XMax * s.X), p.Y + (localRect.YMax * s.Y));
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private float CanvasScale()
    {
        var canvas = Canvas;
        return canvas is null ? 1f : canvas.ScaleFactor;
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        var parent = ParentRect();
        Pull(parent);
        field = value;
        Push(parent);
    }

    private void Pull(UiRect parentRect)
    {
        if (GetComponent<Canvas>() is not null)
        {
            return;
        }

        var lp = Transform.LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        if (local != _syncedLocal)
        {
            _anchoredPosition = local - AnchorReference(parentRect);
            _syncedLocal = local;
        }
    }

    private void Push(UiRect parentRect)
    {
        if (GetComponent<Canvas>() is not null)
        {
            return;
        }

        var local = AnchorReference(parentRect) + _anchoredPosition;
        var lp = Transform.LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y)
        {
            Transform.LocalPosition = new Vector3(local, lp.Z);
        }

        _syncedLocal = local;
    }
}
