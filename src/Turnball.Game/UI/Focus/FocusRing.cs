using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.UI.Focus;

/// <summary>
/// The keyboard's and the pad's focus on the screens: which control Enter (or the pad's A) works on, shown
/// by a ring round it. Tab and the arrows move it over the buttons, switches, sliders and the goals chooser
/// that can be clicked right now (what a click at the control's middle would reach, so nothing under a
/// popup or a veil); Left and Right change a slider or a switch. A click moves the focus to what it hit and
/// hides the ring until the next key. On the pitch the keys aim instead, and the focus steps aside.
/// </summary>
public sealed class FocusRing : Singleton<FocusRing>
{
    /// <summary>The four sides of the ring (top, bottom, left, right), on a canvas of their own above every screen.</summary>
    public Image[] _bars = [];

    /// <summary>The pad's power-up target cursor (a ring on the same canvas).</summary>
    public Image? _cursor;

    private readonly List<Component> _candidates = new();
    private Component? _focused;
    private Dropdown? _openedList;
    private bool _shown;

    /// <summary>The control the keys work on, or null.</summary>
    public Component? Focused => _focused;

    /// <summary>The ring shows: the keys (or a pad) moved the focus since the last click.</summary>
    public bool IsShown => _shown && _focused != null;

    /// <summary>Moves the focus to the next (or, with -1, the previous) control in reading order.</summary>
    public bool Tab(int direction)
    {
        if (!Collect())
        {
            return false;
        }

        if (!Start())
        {
            var at = _candidates.IndexOf(_focused!);
            var step = direction < 0 ? -1 : 1;
            Focus(_candidates[(((at + step) % _candidates.Count) + _candidates.Count) % _candidates.Count]);
        }

        return true;
    }

    /// <summary>
    /// An arrow: on a slider or switch, Left and Right change it; otherwise the focus moves to the nearest
    /// control that way. False when no screen takes the keys (the pitch is on top).
    /// </summary>
    public bool Arrow(Vector2 direction)
    {
        if (!Collect())
        {
            return false;
        }

        if (Start())
        {
            return true;
        }

        if (direction.Y == 0f && direction.X != 0f && Adjust(MathF.Sign(direction.X)))
        {
            return true;
        }

        var from = Middle(_focused!);
        Component? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == _focused)
            {
                continue;
            }

            var d = Middle(c) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            // Straight ahead beats off to the side.
            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2.5f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best != null)
        {
            Focus(best);
        }

        return true;
    }

    /// <summary>Enter, Space or the pad's A with the ring shown: presses the focused control. False when there is none.</summary>
    public bool Activate()
    {
        if (!IsShown || !StillThere(_focused!))
        {
            return false;
        }

        switch (_focused)
        {
            case Dropdown dropdown:
                dropdown.Show();
                if (dropdown.List is { } list && list.Transform.FindDeepChild("Item " + dropdown.Value)?.SceneObject.GetComponent<Button>() is { } item)
                {
                    _openedList = dropdown;
                    Focus(item);
                }

                return true;
            case Button button:
                return ScreenKeys.Press(button);
            default:
                // A slider has nothing to press: Left and Right move it.
                return true;
        }
    }

    /// <summary>Shows the pad's target cursor centred on <paramref name="pixels"/>, or hides it (null).</summary>
    public void ShowCursor(Vector2? pixels)
    {
        if (_cursor is null)
        {
            return;
        }

        var show = pixels.HasValue;
        if (_cursor.SceneObject.ActiveSelf != show)
        {
            _cursor.SceneObject.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var wr = _cursor.WidgetRect;
        var canvas = wr.Canvas;
        var scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var size = MathF.Max(24f, World.Screen.Height * 0.05f);
        wr.AnchoredPosition = (pixels!.Value - new Vector2(size * 0.5f)) / scale;
        wr.SizeDelta = new Vector2(size) / scale;
    }

    /// <summary>Forgets the focus (a new screen, a level load).</summary>
    public void Clear()
    {
        _focused = null;
        _openedList = null;
        _shown = false;
        Place();
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (input.PointerDown)
        {
            FocusUnderPointer();
        }

        // A chooser opened (by a click or a key) hands the focus to the choice it shows.
        if (_focused is Dropdown { IsExpanded: true } opened && opened.List is { } list
            && list.Transform.FindDeepChild("Item " + opened.Value)?.SceneObject.GetComponent<Button>() is { } item)
        {
            _openedList = opened;
            _focused = item;
        }

        if (_focused != null && (!StillThere(_focused) || ScreenKeys.PitchOnTop))
        {
            // A list that closed hands the focus back to its chooser.
            var back = _openedList;
            _focused = null;
            _openedList = null;
            if (back != null && !back.IsExpanded && StillThere(back) && !ScreenKeys.PitchOnTop)
            {
                _focused = back;
            }
        }
    }

    protected override void OnAfterUpdate() => Place();

    private void FocusUnderPointer()
    {
        var hovered = World.GetService<UiSystem>()?.Hovered;
        _shown = false;
        if (hovered is null)
        {
            return;
        }

        for (var t = hovered.Transform; t != null; t = t.Parent)
        {
            if (Focusable(t.SceneObject) is { } c)
            {
                _focused = c;
                return;
            }
        }
    }

    /// <summary>With no focus yet, the first key focuses the screen's main button (else the first control). True when it did.</summary>
    private bool Start()
    {
        var wasShown = _shown;
        _shown = true;
        if (_focused != null && _candidates.Contains(_focused))
        {
            // A focus set by a click shows where it is before it moves.
            return !wasShown;
        }

        var main = ScreenKeys.MainButton();
        Focus(main != null && _candidates.Contains(main) ? main : _candidates[0]);
        return true;
    }

    private void Focus(Component c)
    {
        _focused = c;
        _shown = true;
        Place();
    }

    private bool Adjust(int sign)
    {
        switch (_focused)
        {
            case Slider slider:
                var step = (slider.MaxValue - slider.MinValue) / UiConfig.Input.KeySliderSteps;
                slider.Value = Math.Clamp(slider.Value + (sign * (slider.WholeNumbers ? MathF.Max(1f, MathF.Round(step)) : step)), slider.MinValue, slider.MaxValue);
                return true;
            case Button button when button.GetComponent<Settings.SettingToggle>() is { } toggle:
                // Right switches on, Left off; a switch already that way stays.
                if ((sign > 0) != toggle.Value)
                {
                    ScreenKeys.Press(button);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>Gathers the controls a click could reach now, in reading order. False when the keys belong to the pitch or nothing is there.</summary>
    private bool Collect()
    {
        _candidates.Clear();
        if (ScreenKeys.PitchOnTop || !ScreenKeys.ScreensTakeKeys)
        {
            return false;
        }

        var ui = UiSystem.For(World);
        ui.Layout();
        var screen = new Vector2(World.Screen.Width, World.Screen.Height);
        foreach (var canvas in ui.Canvases)
        {
            Gather(canvas.Transform, ui, screen);
        }

        // Top to bottom in rows, left to right within a row.
        _candidates.Sort((a, b) =>
        {
            var ma = Middle(a);
            var mb = Middle(b);
            var rowGap = MathF.Max(8f, screen.Y * 0.02f);
            return MathF.Abs(ma.Y - mb.Y) > rowGap ? mb.Y.CompareTo(ma.Y) : ma.X.CompareTo(mb.X);
        });
        return _candidates.Count > 0;
    }

    private void Gather(Transform t, UiSystem ui, Vector2 screen)
    {
        if (!t.SceneObject.ActiveSelf)
        {
            return;
        }

        if (Focusable(t.SceneObject) is { } c && Reachable(c, ui, screen))
        {
            _candidates.Add(c);
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.SceneObject.GetComponent<Canvas>() is null)
            {
                Gather(child, ui, screen);
            }
        }
    }

    /// <summary>A button, slider or chooser that takes clicks, on this object.</summary>
    private static Component? Focusable(SceneObject so)
    {
        if (so.GetComponent<Dropdown>() is { Enabled: true } d && d.IsInteractable())
        {
            return d;
        }

        if (so.GetComponent<Slider>() is { Enabled: true } s && s.IsInteractable())
        {
            return s;
        }

        return so.GetComponent<Button>() is { Enabled: true } b && b.IsInteractable() ? b : null;
    }

    private static bool Reachable(Component c, UiSystem ui, Vector2 screen)
    {
        var rect = c.SceneObject.GetComponent<WidgetRect>()?.LayoutScreenRect ?? default;
        var mid = rect.Min + (rect.Size * 0.5f);
        if (rect.Width <= 0f || rect.Height <= 0f || mid.X < 0f || mid.Y < 0f || mid.X > screen.X || mid.Y > screen.Y)
        {
            return false;
        }

        // A veil or a blocker over the whole screen (a tap anywhere closes it) is no control to move to.
        if (rect.Width * rect.Height > 0.5f * screen.X * screen.Y)
        {
            return false;
        }

        var hit = ui.Raycast(mid);
        return hit is not null && hit.Transform.IsChildOf(c.Transform);
    }

    private bool StillThere(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy || Focusable(c.SceneObject) != c || !ScreenKeys.ScreensTakeKeys)
        {
            return false;
        }

        var ui = World.GetService<UiSystem>();
        if (ui is null)
        {
            return false;
        }

        // A list opened this frame has no laid-out place yet.
        ui.Layout();
        return Reachable(c, ui, new Vector2(World.Screen.Width, World.Screen.Height));
    }

    private static Vector2 Middle(Component c)
    {
        var rect = c.SceneObject.GetComponent<WidgetRect>()?.LayoutScreenRect ?? default;
        return rect.Min + (rect.Size * 0.5f);
    }

    /// <summary>Lays the ring's four sides round the focused control, or hides them.</summary>
    private void Place()
    {
        if (_bars.Length < 4)
        {
            return;
        }

        var show = IsShown && _focused!.SceneObject.ActiveInHierarchy;
        for (var i = 0; i < 4; i++)
        {
            if (_bars[i].SceneObject.ActiveSelf != show)
            {
                _bars[i].SceneObject.SetActive(show);
            }
        }

        if (!show)
        {
            return;
        }

        var wr = _focused!.SceneObject.GetComponent<WidgetRect>();
        if (wr is null)
        {
            return;
        }

        var rect = wr.LayoutScreenRect;
        var unit = MathF.Max(0.35f, MathF.Min(MathF.Abs(wr.LayoutScale.X), MathF.Abs(wr.LayoutScale.Y)));
        var gap = UiConfig.Input.FocusRingGap * unit;
        var width = MathF.Max(2f, UiConfig.Input.FocusRingWidth * unit);
        var min = rect.Min - new Vector2(gap + width);
        var size = rect.Size + new Vector2(2f * (gap + width));
        Bar(0, new Vector2(min.X, min.Y + size.Y - width), new Vector2(size.X, width));
        Bar(1, min, new Vector2(size.X, width));
        Bar(2, min, new Vector2(width, size.Y));
        Bar(3, new Vector2(min.X + size.X - width, min.Y), new Vector2(width, size.Y));
    }

    private void Bar(int i, Vector2 pixels, Vector2 size)
    {
        var wr = _bars[i].WidgetRect;
        var canvas = wr.Canvas;
        var scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        wr.AnchoredPosition = pixels / scale;
        wr.SizeDelta = size / scale;
    }
}
