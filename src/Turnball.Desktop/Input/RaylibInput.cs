using System.Numerics;
using Raylib_cs;
using Turnball.Engine.Core;
using Turnball.Engine.Input;

namespace Turnball.Desktop.Input;

/// <summary>
/// Reads the mouse, touches and keys at the start of each frame into the world's input state. Raylib
/// reports y down from the top; the engine wants y up from the bottom, so y is flipped here.
/// </summary>
/// <remarks>
/// raylib's polled state loses a press and release that fall into one event poll (a quick click, a
/// touchpad tap, a quick key). Keys come back through raylib's queue of pressed keys; clicks through the
/// window system's own record of button presses (<see cref="X11RawButtons"/>, where there is one).
/// </remarks>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private const int MaxTouches = 10;
    private readonly int[] _lastIds = new int[MaxTouches];
    private readonly Vector2[] _lastPositions = new Vector2[MaxTouches];
    private readonly int[] _ids = new int[MaxTouches];
    private readonly Vector2[] _positions = new Vector2[MaxTouches];
    private int _lastCount;
    private readonly QuickClickTracker _clicks = new();
    private X11RawButtons? _rawButtons;
    private bool _rawButtonsTried;
    private readonly bool[] _shownPress = new bool[KeyMap.Pairs.Length];

    /// <summary>The gamepads: read with the keys, and the rumble the window lends the world.</summary>
    public RaylibPads Pads { get; } = new();

    /// <summary>The device's layer of the world's input stack, read once per frame in step 1.</summary>
    public void Read(World world, bool pointerTaken)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.Input;
        var height = world.Screen.Height;

        if (pointerTaken)
        {
            // A script drives the pointer: the real mouse's clicks meanwhile are not the script's.
            ReadMissedClick(false, false, false);
            _clicks.Clear();
        }
        else
        {
            input.SetPointerPosition(Flip(Raylib.GetMousePosition(), height));

            var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
            var held = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (ReadMissedClick(pressed, held, released))
            {
                // A whole click raylib never showed: the game sees it as a press now, a release next frame.
                input.Click();
            }

            input.SetPointerHeld(held);
            input.AddScroll(Raylib.GetMouseWheelMove());
            ReadTouches(input, height, held);
        }

        // A key that is down now and was not at the last read is one press the held state shows already.
        Array.Clear(_shownPress);
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Length; i++)
        {
            var (r, k) = pairs[i];
            var before = input.IsKeyHeld(k);
            var down = Raylib.IsKeyDown(r);
            input.SetKeyHeld(k, down);
            _shownPress[i] = down && !before;
        }

        Pads.Read(input);

        // Keys pressed since the last poll, each press once, also those already let go again.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var at = KeyMap.IndexOf((KeyboardKey)code);
            if (at < 0)
            {
                continue;
            }

            if (_shownPress[at])
            {
                _shownPress[at] = false;
                continue;
            }

            input.AddKeyPress(pairs[at].Key);
        }

        // Characters for a text field, as the keyboard layout makes them.
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            if (ch is > 0 and < 0xFFFF)
            {
                input.AddTyped((char)ch);
            }
        }
    }

    private bool ReadMissedClick(bool pressed, bool held, bool released)
    {
        if (!_rawButtonsTried)
        {
            _rawButtonsTried = true;
            _rawButtons = X11RawButtons.TryOpen();
        }

        if (_rawButtons is null)
        {
            return false;
        }

        _clicks.BeginRead(pressed, held, released);
        _rawButtons.Drain(_clicks);

        // Raw presses come for the whole screen; only those over this window are ours.
        return _clicks.MissedClick && Raylib.IsCursorOnScreen();
    }

    public void Dispose()
    {
        _rawButtons?.Dispose();
        _rawButtons = null;
    }

    public static Vector2 Flip(Vector2 windowPixels, int screenHeight) => new(windowPixels.X, screenHeight - windowPixels.Y);

    private void ReadTouches(InputState input, int height, bool mouseHeld)
    {
        var count = Math.Min(MaxTouches, Raylib.GetTouchPointCount());

        // On the desktop raylib reports the held mouse as one touch; that is the pointer, not a finger.
        if (count == 1 && mouseHeld)
        {
            count = 0;
        }

        for (var i = 0; i < count; i++)
        {
            _ids[i] = Raylib.GetTouchPointId(i);
            _positions[i] = Flip(Raylib.GetTouchPosition(i), height);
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
