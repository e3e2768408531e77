using System.Numerics;

namespace Turnball.Engine.Input;

/// <summary>
/// Pointer, touches and keys for the current frame. The window host or a test script feeds it at the
/// start of each frame; game code reads it. Positions are pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _heldBefore = new bool[Enum.GetValues<Key>().Length];
    private readonly List<Touch> _touches = new();
    private bool _pointerHeldBefore;
    private bool _downEdge;
    private bool _upEdge;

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

    public int TouchCount => _touches.Count;

    public Touch GetTouch(int index) => _touches[index];

    public bool IsKeyHeld(Key key) => _held[(int)key];

    public bool IsKeyPressed(Key key) => _held[(int)key] && !_heldBefore[(int)key];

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
        PointerDelta = Vector2.Zero;
        Scroll = 0;
        if (!keepTouches)
        {
            _touches.Clear();
            return;
        }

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
        PointerDown = _downEdge || (PointerHeld && !_pointerHeldBefore);
        PointerUp = _upEdge || (!PointerHeld && _pointerHeldBefore);
    }

    public void SetPointerPosition(Vector2 pixels)
    {
        PointerDelta += pixels - PointerPosition;
        PointerPosition = pixels;
    }

    /// <summary>Sets whether the primary pointer is held; a press and release inside one frame still count.</summary>
    public void SetPointerHeld(bool held)
    {
        if (held && !PointerHeld)
        {
            _downEdge = true;
        }
        else if (!held && PointerHeld)
        {
            _upEdge = true;
        }

        PointerHeld = held;
    }

    public void SetKeyHeld(Key key, bool held) => _held[(int)key] = held;

    public void AddTouch(Touch touch) => _touches.Add(touch);

    public void AddScroll(float amount) => Scroll += amount;
}
