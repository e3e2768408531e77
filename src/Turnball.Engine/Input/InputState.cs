using System.Numerics;

namespace Turnball.Engine.Input;

/// <summary>
/// Pointer, touches and keys for the current frame. The world's input stack (the window's device, a script,
/// self-play) feeds it at the start of each frame; game code reads it. Positions are pixels with the origin
/// at the bottom left.
/// </summary>
/// <remarks>
/// A press and its release fed in one read (a click or key tap quicker than a frame) is shown as a
/// press in this frame and the release in the next, so everything that reads the state sees both.
/// </remarks>
public sealed class InputState
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _held = new bool[s_keyCount];
    private readonly bool[] _heldBefore = new bool[s_keyCount];
    private readonly bool[] _keyDownEdge = new bool[s_keyCount];
    private readonly bool[] _keyReleaseDue = new bool[s_keyCount];
    private readonly int[] _keyPresses = new int[s_keyCount];
    private readonly List<Touch> _touches = new();
    private readonly char[] _typed = new char[32];
    private int _typedCount;
    private bool _pointerHeldBefore;
    private bool _downEdge;
    private bool _upEdge;
    private bool _upBeforeDown;
    private bool _releaseDue;

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    /// <summary>The primary pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>The primary pointer went up this frame.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>The primary pointer is held.</summary>
    public bool PointerHeld { get; private set; }

    public float Scroll { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Gamepads the game reads: the first plays player 1 (and drives the screens), the second player 2 against a friend.</summary>
    public const int PadCount = 2;

    private readonly PadState[] _pads = [new PadState(), new PadState()];

    /// <summary>Gamepad <paramref name="index"/> (0 or 1); an index out of range reads as an unplugged pad.</summary>
    public PadState Pad(int index) => (uint)index < PadCount ? _pads[index] : s_noPad;

    private static readonly PadState s_noPad = new();

    /// <summary>The button is held on some pad.</summary>
    public bool AnyPadHeld(PadButton button) => _pads[0].IsHeld(button) || _pads[1].IsHeld(button);

    /// <summary>Some gamepad is plugged in.</summary>
    public bool AnyPadConnected => _pads[0].Connected || _pads[1].Connected;

    public int TouchCount => _touches.Count;

    /// <summary>The characters typed this frame, in order (for a text field; keys are read as keys).</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    /// <summary>A character typed this frame; past a frame's worth they are dropped.</summary>
    public void AddTyped(char c)
    {
        if (_typedCount < _typed.Length && !char.IsControl(c))
        {
            _typed[_typedCount++] = c;
        }
    }

    public Touch GetTouch(int index) => _touches[index];

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool IsKeyPressed(Key key) => KeyPresses(key) > 0;

    /// <summary>
    /// How many times the key went down this frame: a quick hand (or a key's own rapid presses) can press
    /// it more than once between two reads, and each press counts.
    /// </summary>
    public int KeyPresses(Key key)
    {
        var k = (int)key;
        return Math.Max(_keyPresses[k], _held[k] && !_heldBefore[k] ? 1 : 0);
    }

    public bool IsKeyReleased(Key key) => !_held[(int)key] && _heldBefore[(int)key];

    // ---- feeding (the host or a script, at the start of the frame) ----

    /// <param name="keepTouches">
    /// A repeated frame with no fresh read: fingers still down stay, standing still; lifted ones are gone.
    /// </param>
    internal void BeginFrame(bool keepTouches = false)
    {
        Array.Copy(_held, _heldBefore, _held.Length);
        _pointerHeldBefore = PointerHeld;
        _downEdge = false;
        _upEdge = false;
        _upBeforeDown = false;
        PointerDelta = Vector2.Zero;
        Scroll = 0;
        Array.Clear(_keyDownEdge);
        Array.Clear(_keyPresses);
        _typedCount = 0;
        for (var p = 0; p < _pads.Length; p++)
        {
            _pads[p].BeginFrame();
        }

        if (keepTouches)
        {
            KeepTouches();
        }
        else
        {
            _touches.Clear();
        }

        // The second half of last frame's quick tap.
        if (_releaseDue)
        {
            _releaseDue = false;
            SetPointerHeld(false);
        }

        for (var k = 0; k < _keyReleaseDue.Length; k++)
        {
            if (_keyReleaseDue[k])
            {
                _keyReleaseDue[k] = false;
                _held[k] = false;
            }
        }
    }

    private void KeepTouches()
    {
        var kept = 0;
        for (var i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                continue;
            }

            _touches[kept++] = t with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Stationary };
        }

        _touches.RemoveRange(kept, _touches.Count - kept);
    }

    internal void EndRead()
    {
        if (_downEdge && !PointerHeld)
        {
            // Pressed and released within this read: the press now, the release next frame.
            PointerHeld = true;
            _releaseDue = true;
            PointerDown = true;
            PointerUp = _upBeforeDown;
        }
        else
        {
            PointerDown = _downEdge || (PointerHeld && !_pointerHeldBefore);
            PointerUp = _upEdge || (!PointerHeld && _pointerHeldBefore);
        }

        for (var p = 0; p < _pads.Length; p++)
        {
            _pads[p].EndRead();
        }

        for (var k = 0; k < _held.Length; k++)
        {
            if (_keyDownEdge[k] && !_held[k])
            {
                _held[k] = true;
                _keyReleaseDue[k] = true;
            }
        }
    }

    public void SetPointerPosition(Vector2 pixels)
    {
        PointerDelta += pixels - PointerPosition;
        PointerPosition = pixels;
    }

    /// <summary>Sets whether the primary pointer is held; a press and release inside one read still count.</summary>
    public void SetPointerHeld(bool held)
    {
        if (held && !PointerHeld)
        {
            _downEdge = true;
        }
        else if (!held && PointerHeld)
        {
            _upEdge = true;
            _upBeforeDown |= !_downEdge;
        }

        PointerHeld = held;
    }

    /// <summary>A whole click at the pointer's position since the last read (it went down and up again).</summary>
    public void Click()
    {
        SetPointerHeld(true);
        SetPointerHeld(false);
    }

    /// <summary>Sets whether a key is held; a press and release inside one read still count.</summary>
    public void SetKeyHeld(Key key, bool held)
    {
        var k = (int)key;
        if (held && !_held[k])
        {
            _keyDownEdge[k] = true;
            _keyPresses[k]++;
        }

        _held[k] = held;
    }

    /// <summary>
    /// One more press of the key since the last read, beyond what its held state shows: a key that is
    /// down now was also pressed and let go before, or pressed several times over.
    /// </summary>
    public void AddKeyPress(Key key)
    {
        var k = (int)key;
        if (!_held[k])
        {
            TapKey(key);
            return;
        }

        _keyPresses[k]++;
    }

    /// <summary>A whole key press since the last read (it went down and up again).</summary>
    public void TapKey(Key key)
    {
        SetKeyHeld(key, true);
        SetKeyHeld(key, false);
    }

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void AddScroll(float amount) => Scroll += amount;
}
