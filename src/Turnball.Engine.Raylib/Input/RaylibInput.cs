using System.Numerics;
using Raylib_cs;
using Turnball.Engine.Core;
using Turnball.Engine.Input;

namespace Turnball.Engine.Raylib.Input;

/// <summary>
/// Reads the mouse, touches and keys at the start of each frame into the world's input state. Raylib
/// reports y down from the top; the engine wants y up from the bottom, so y is flipped here.
/// </summary>
public sealed class RaylibInput
{
    private const int MaxTouches = 10;
    private readonly int[] _lastIds = new int[MaxTouches];
    private readonly Vector2[] _lastPositions = new Vector2[MaxTouches];
    private readonly int[] _ids = new int[MaxTouches];
    private readonly Vector2[] _positions = new Vector2[MaxTouches];
    private int _lastCount;

    /// <summary>When set, used instead of the real mouse (cleared by the caller).</summary>
    public PointerOverride? Override { get; set; }

    /// <summary>The world's input source: call once per frame, step 1.</summary>
    public void Read(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.Input;
        var height = world.Screen.Height;

        if (Override is { } o)
        {
            input.SetPointerPosition(Flip(o.WindowPixels, height));
            input.SetPointerHeld(o.Held);
        }
        else
        {
            input.SetPointerPosition(Flip(Raylib_cs.Raylib.GetMousePosition(), height));

            // A click shorter than a frame still gives a down and an up.
            var pressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
            var released = Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left);
            var held = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
            if (pressed && !held)
            {
                input.SetPointerHeld(true);
            }
            else if (released && held)
            {
                input.SetPointerHeld(false);
            }

            input.SetPointerHeld(held);
            input.AddScroll(Raylib_cs.Raylib.GetMouseWheelMove());
            ReadTouches(input, height, held);
        }

        foreach (var (r, k) in KeyMap.Pairs)
        {
            input.SetKeyHeld(k, Raylib_cs.Raylib.IsKeyDown(r));
        }
    }

    public static Vector2 Flip(Vector2 windowPixels, int screenHeight) => new(windowPixels.X, screenHeight - windowPixels.Y);

    private void ReadTouches(InputState input, int height, bool mouseHeld)
    {
        var count = Math.Min(MaxTouches, Raylib_cs.Raylib.GetTouchPointCount());

        // On the desktop raylib reports the held mouse as one touch; that is the pointer, not a finger.
        if (count == 1 && mouseHeld)
        {
            count = 0;
        }

        for (var i = 0; i < count; i++)
        {
            _ids[i] = Raylib_cs.Raylib.GetTouchPointId(i);
            _positions[i] = Flip(Raylib_cs.Raylib.GetTouchPosition(i), height);
            var before = IndexOf(_lastIds, _lastCount, _ids[i]);
            var delta = before < 0 ? Vector2.Zero : _positions[i] - _lastPositions[before];
            var phase = before < 0 ? TouchPhase.Began : delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            input.AddTouch(new Touch(_ids[i], _positions[i], delta, phase));
        }

        for (var i = 0; i < _lastCount; i++)
        {
            if (IndexOf(_ids, count, _lastIds[i]) < 0)
            {
                input.AddTouch(new Touch(_lastIds[i], _lastPositions[i], Vector2.Zero, TouchPhase.Ended));
            }
        }

        Array.Copy(_ids, _lastIds, count);
        Array.Copy(_positions, _lastPositions, count);
        _lastCount = count;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }
}
