using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Input;
using Turnball.Game.Match;

namespace Turnball.Game.Autoplay;

/// <summary>
/// The self-player's finger: a queue of pointer frames played one per frame on top of the window's (or the
/// test host's) input, and the screen geometry its taps and drags need. It only moves and presses the
/// pointer, so everything it does goes through the same path as a real finger.
/// </summary>
public sealed class SelfPlayPointer : IInputSource
{
    /// <summary>Frames of the drag between the press on a footballer and the release.</summary>
    public const int DragFrames = 8;

    private readonly Queue<PointerFrame> _frames = new(32);
    private readonly World _world;

    public SelfPlayPointer(World world) => _world = world;

    /// <summary>Pointer frames still to play; nothing new is decided while some are.</summary>
    public int Pending => _frames.Count;

    public void Clear() => _frames.Clear();

    /// <summary>
    /// While it plays its frames the device under it leaves the pointer alone: the real mouse, up, would
    /// otherwise let go of every held frame of a drag and press again, and the drag would never aim.
    /// </summary>
    public bool TakesPointer => _frames.Count > 0;

    void IInputSource.Read(World world, bool pointerTaken)
    {
        if (_frames.Count == 0)
        {
            return;
        }

        var frame = _frames.Dequeue();
        world.Input.SetPointerPosition(frame.Position);
        world.Input.SetPointerHeld(frame.Held);
    }

    public void QueueTap(Vector2 pixels)
    {
        _frames.Enqueue(new PointerFrame(pixels, false));
        _frames.Enqueue(new PointerFrame(pixels, true));
        _frames.Enqueue(new PointerFrame(pixels, false));
    }

    /// <summary>Press, drag to <paramref name="release"/> in <see cref="DragFrames"/> frames, hold still a moment, release.</summary>
    public void QueueDrag(Vector2 press, Vector2 release)
    {
        _frames.Enqueue(new PointerFrame(press, false));
        _frames.Enqueue(new PointerFrame(press, true));
        for (var i = 1; i <= DragFrames; i++)
        {
            _frames.Enqueue(new PointerFrame(Vector2.Lerp(press, release, i / (float)DragFrames), true));
        }

        // Held still for a moment, so a physics step sees the last position before the release.
        for (var i = 0; i < 3; i++)
        {
            _frames.Enqueue(new PointerFrame(release, true));
        }

        _frames.Enqueue(new PointerFrame(release, false));
    }

    /// <summary>Taps the middle of a widget, if it is there and nothing covers it.</summary>
    public bool TapWidget(SceneObject? widget)
    {
        if (!TappableCentre(widget, out var centre))
        {
            return false;
        }

        QueueTap(centre);
        return true;
    }

    /// <summary>Goes over the middle of a widget for as long as a tap of it takes, without pressing it.</summary>
    public bool PassOverWidget(SceneObject? widget)
    {
        if (!TappableCentre(widget, out var centre))
        {
            return false;
        }

        for (var i = 0; i < 3; i++)
        {
            _frames.Enqueue(new PointerFrame(centre, false));
        }

        return true;
    }

    private bool TappableCentre(SceneObject? widget, out Vector2 centre)
    {
        centre = default;
        if (widget == null || !widget.ActiveInHierarchy || widget.GetComponent<WidgetRect>() is not { } rect)
        {
            return false;
        }

        centre = rect.ScreenRect.Center;
        var hit = UiSystem.For(_world).Raycast(centre);
        return hit != null && hit.Transform.IsChildOf(widget.Transform);
    }

    /// <summary>On screen and over the pitch's touch area (not a button or a panel).</summary>
    public bool OnTouchArea(Vector2 pixels) =>
        OnScreen(pixels) && UiSystem.For(_world).Raycast(pixels) is { } hit && hit.GetComponent<InputHandler>() != null;

    public bool OnScreen(Vector2 pixels) =>
        pixels.X >= 1 && pixels.Y >= 1 && pixels.X < _world.Screen.Width - 1 && pixels.Y < _world.Screen.Height - 1;

    /// <summary>The pointer at these pixels points at the ground at <paramref name="expected"/>.</summary>
    public static bool GroundUnder(Camera cam, Vector2 pixels, Vector3 expected)
    {
        var ray = cam.ScreenPointToRay(pixels);
        return Casts.Raycast(ray.Origin, ray.Direction, out var hit, float.MaxValue, MatchConfig.GamePlay.groundLayer)
            && new Vector2(hit.Point.X - expected.X, hit.Point.Z - expected.Z).Length() < 0.05f;
    }

    public static Vector2 ScreenOf(Camera cam, Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
