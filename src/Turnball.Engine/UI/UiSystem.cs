using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// Lays out the canvases of one world and routes the pointer to them. A press goes to the topmost
/// widget that takes the pointer (higher canvas sort order first, then later in the hierarchy), and
/// only to it; from there it bubbles up to the nearest object with a handler of each kind. The
/// release goes to the handler that got the press, a click needs the release over that same
/// handler, and drags go to it while the pointer is held.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<int> _canvasSeq = new();
    private readonly PointerEventData _data = new();
    private int _nextSeq;
    private bool _orderDirty;
    private bool _pressActive;
    private SceneObject? _downTarget;
    private SceneObject? _upTarget;
    private SceneObject? _clickTarget;
    private SceneObject? _dragTarget;

    private UiSystem(World world)
    {
        _world = world;
        world.InputRead += OnInputRead;
    }

    /// <summary>The system of a world, made on first use.</summary>
    public static UiSystem For(World world)
    {
        var system = world.GetService<UiSystem>();
        if (system is null)
        {
            system = new UiSystem(world);
            world.SetService(system);
        }

        return system;
    }

    /// <summary>The system of the current world, or null when no world runs.</summary>
    public static UiSystem? Current => World.Current is { } w ? For(w) : null;

    /// <summary>Whether the pointer is over a widget that takes it (as of this frame's input).</summary>
    public static bool IsPointerOverWidget => World.Current?.GetService<UiSystem>()?.Hovered is not null;

    /// <summary>The active canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The topmost widget that takes the pointer under it, this frame.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The widget the held press landed on; null when nothing is held or it missed the UI.</summary>
    public SceneObject? PressedWidget { get; private set; }

    public bool IsPressActive => _pressActive;

    public static Vector2 ScreenToCanvas(Canvas canvas, Vector2 pixels) => canvas.ScreenToCanvas(pixels);

    public static Vector2 CanvasToScreen(Canvas canvas, Vector2 canvasPoint) => canvas.CanvasToScreen(canvasPoint);

    /// <summary>True when the hovered widget is <paramref name="obj"/> or below it.</summary>
    public bool IsHovering(SceneObject obj) => Hovered is not null && Hovered.Transform.IsChildOf(obj.Transform);

    /// <summary>True while a press that <paramref name="obj"/> received as its down handler is held.</summary>
    public bool IsPressing(SceneObject obj) => _pressActive && ReferenceEquals(_downTarget, obj);

    /// <summary>The topmost widget that takes the pointer at a pixel position, or null.</summary>
    public SceneObject? Raycast(Vector2 pixels)
    {
        Layout();
        return HitTopmost(pixels);
    }

    private SceneObject? HitTopmost(Vector2 pixels)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var hit = Hit(_canvases[i].Transform, pixels);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Brings every active widget's transform in step with its rect (also run before drawing).</summary>
    public void Layout()
    {
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.ApplyTransform();
            var t = canvas.Transform;
            var size = canvas.Size;
            var p = t.Position;
            var s = t.LossyScale;
            var offset = new Vector2(p.X, p.Y);
            var scale = new Vector2(s.X, s.Y);
            var own = canvas.GetComponent<WidgetRect>();
            if (own is not null)
            {
                own.LayoutScreenRect = new UiRect(offset, size * scale);
                own.LayoutScale = scale;
            }

            LayoutChildren(t, new UiRect(Vector2.Zero, size), offset, scale);
        }
    }

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas))
        {
            return;
        }

        _canvases.Add(canvas);
        _canvasSeq.Add(_nextSeq++);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        var i = _canvases.IndexOf(canvas);
        if (i >= 0)
        {
            _canvases.RemoveAt(i);
            _canvasSeq.RemoveAt(i);
        }
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    // ---- the pointer ----

    private void OnInputRead(World world)
    {
        var input = world.Input;
        var pos = input.PointerPosition;

        // With nothing drawn, a pointer resting where it was, untouched, tells the widgets nothing new: the
        // layout and the hover wait for the next press, hold or move (a headless run spends most frames so).
        if (world.VisualOnlyWorkSkipped && !_pressActive && !input.PointerDown && !input.PointerUp && !input.PointerHeld &&
            input.PointerDelta == Vector2.Zero && pos == _data.Position)
        {
            return;
        }

        Layout();
        _data.Position = pos;
        _data.Delta = input.PointerDelta;
        _data.IsHeld = input.PointerHeld;
        Hovered = HitTopmost(pos);
        _data.Hovered = Hovered;

        var down = input.PointerDown;
        var up = input.PointerUp;
        if (down && up)
        {
            // Both edges in one frame: the order follows the state the pointer ended in.
            if (input.PointerHeld)
            {
                Release();
                Press(pos);
            }
            else
            {
                Press(pos);
                Release();
            }
        }
        else if (down)
        {
            Press(pos);
        }
        else if (up || (_pressActive && !input.PointerHeld))
        {
            Release();
        }
        else if (_pressActive && input.PointerDelta != Vector2.Zero && _dragTarget is not null)
        {
            Execute(_dragTarget, PointerKind.Drag);
        }
    }

    private void Press(Vector2 pos)
    {
        _pressActive = true;
        _data.PressPosition = pos;
        PressedWidget = Hovered;
        _data.PressedWidget = Hovered;
        _downTarget = FindHandler<IPointerDownHandler>(Hovered);
        _upTarget = FindHandler<IPointerUpHandler>(Hovered);
        _clickTarget = FindHandler<IPointerClickHandler>(Hovered);
        _dragTarget = FindHandler<IDragHandler>(Hovered);
        if (_downTarget is not null)
        {
            Execute(_downTarget, PointerKind.Down);
        }
    }

    private void Release()
    {
        if (!_pressActive)
        {
            return;
        }

        _pressActive = false;
        var up = _upTarget;
        var click = _clickTarget;
        _downTarget = null;
        _upTarget = null;
        _clickTarget = null;
        _dragTarget = null;
        if (up is not null && !up.IsDestroyed)
        {
            Execute(up, PointerKind.Up);
        }

        if (click is not null && !click.IsDestroyed && ReferenceEquals(FindHandler<IPointerClickHandler>(Hovered), click))
        {
            Execute(click, PointerKind.Click);
        }

        PressedWidget = null;
        _data.PressedWidget = null;
    }

    /// <summary>The nearest object at or above <paramref name="start"/> with a running handler of kind T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            var isCanvas = false;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is T && c.IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }

                isCanvas |= c is Canvas;
            }

            if (isCanvas)
            {
                break;
            }
        }

        return null;
    }

    private void Execute(SceneObject target, PointerKind kind)
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (kind)
                {
                    case PointerKind.Down when c is IPointerDownHandler h:
                        h.OnPointerDown(_data);
                        break;
                    case PointerKind.Up when c is IPointerUpHandler h:
                        h.OnPointerUp(_data);
                        break;
                    case PointerKind.Click when c is IPointerClickHandler h:
                        h.OnPointerClick(_data);
                        break;
                    case PointerKind.Drag when c is IDragHandler h:
                        h.OnDrag(_data);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
    }

    // ---- hit testing and layout ----

    private static SceneObject? Hit(Transform t, Vector2 pixels)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf)
        {
            return null;
        }

        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is WidgetGroup { Enabled: true } g && (!g.BlocksPointer || g.Alpha <= 0f))
            {
                return null;
            }
        }

        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            var hit = Hit(child, pixels);
            if (hit is not null)
            {
                return hit;
            }
        }

        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Widget { Enabled: true, TakesPointer: true } w)
            {
                if (w.WidgetRect.LayoutScreenRect.Contains(pixels))
                {
                    return so;
                }

                break;
            }
        }

        return null;
    }

    /// <summary>
    /// Syncs each rect under <paramref name="t"/> and records where it lands on screen, carrying the
    /// parent's rect, screen offset and scale down so nothing walks back up the hierarchy.
    /// </summary>
    private static void LayoutChildren(Transform t, UiRect rect, Vector2 offset, Vector2 scale)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var so = child.SceneObject;
            if (!so.ActiveSelf || so.GetComponent<Canvas>() is not null)
            {
                continue;
            }

            var w = so.GetComponent<WidgetRect>();
            var childRect = default(UiRect);
            if (w is not null)
            {
                w.Sync(rect);
                childRect = w.LocalRectFor(w.SizeFor(rect.Size));
            }

            var lp = child.LocalPosition;
            var ls = child.LocalScale;
            var childOffset = offset + (scale * new Vector2(lp.X, lp.Y));
            var childScale = scale * new Vector2(ls.X, ls.Y);
            if (w is not null)
            {
                var a = childOffset + (childRect.Min * childScale);
                var b = childOffset + (childRect.Max * childScale);
                w.LayoutScreenRect = UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
                w.LayoutScale = childScale;
            }

            LayoutChildren(child, childRect, childOffset, childScale);
        }
    }

    private void SortCanvases()
    {
        if (!_orderDirty)
        {
            return;
        }

        _orderDirty = false;

        // Stable insertion sort: equal orders keep the order they were enabled in.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var s = _canvasSeq[i];
            var j = i - 1;
            while (j >= 0 && Compare(_canvases[j], _canvasSeq[j], c, s) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                _canvasSeq[j + 1] = _canvasSeq[j];
                j--;
            }

            _canvases[j + 1] = c;
            _canvasSeq[j + 1] = s;
        }
    }

    private static int Compare(Canvas a, int seqA, Canvas b, int seqB)
    {
        var byOrder = a.SortOrder.CompareTo(b.SortOrder);
        return byOrder != 0 ? byOrder : seqA.CompareTo(seqB);
    }

    internal World World => _world;

    private enum PointerKind
    {
        Down,
        Up,
        Click,
        Drag,
    }
}
