namespace Turnball.Engine.Input;

/// <summary>
/// One gamepad as the game sees it this frame: whether it is plugged in, its buttons (held now and the frame
/// before, so presses and releases show) and its axes. The device or a script writes it; game code reads it.
/// </summary>
public sealed class PadState
{
    private static readonly int s_buttonCount = Enum.GetValues<PadButton>().Length;
    private static readonly int s_axisCount = Enum.GetValues<PadAxis>().Length;

    private readonly bool[] _held = new bool[s_buttonCount];
    private readonly bool[] _heldBefore = new bool[s_buttonCount];
    private readonly bool[] _downEdge = new bool[s_buttonCount];
    private readonly bool[] _releaseDue = new bool[s_buttonCount];
    private readonly float[] _axes = new float[s_axisCount];

    /// <summary>Plugged in and reporting.</summary>
    public bool Connected { get; private set; }

    /// <summary>The pad's own name, as its driver gives it (empty when unplugged).</summary>
    public string Name { get; private set; } = string.Empty;

    public bool IsHeld(PadButton button) => _held[(int)button];

    public bool IsPressed(PadButton button) => _held[(int)button] && !_heldBefore[(int)button];

    internal bool IsReleased(PadButton button) => !_held[(int)button] && _heldBefore[(int)button];

    /// <summary>An axis's value: sticks -1 to 1, triggers 0 to 1; 0 while unplugged.</summary>
    public float Axis(PadAxis axis) => _axes[(int)axis];

    /// <summary>Plugs the pad in or out. Unplugged, every button is let go and every axis rests at 0.</summary>
    public void SetConnected(bool connected, string? name = null)
    {
        Connected = connected;
        Name = connected ? name ?? string.Empty : string.Empty;
        if (!connected)
        {
            Array.Clear(_held);
            Array.Clear(_downEdge);
            Array.Clear(_releaseDue);
            Array.Clear(_axes);
        }
    }

    /// <summary>Sets whether a button is held; a press and release inside one read still count as a press.</summary>
    public void SetButton(PadButton button, bool held)
    {
        var b = (int)button;
        if (held && !_held[b])
        {
            _downEdge[b] = true;
        }

        _held[b] = held;
    }

    /// <summary>Sets an axis; a value that is not a number reads as 0, others are clamped to the axis's range.</summary>
    public void SetAxis(PadAxis axis, float value)
    {
        var min = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0f : -1f;
        _axes[(int)axis] = float.IsFinite(value) ? Math.Clamp(value, min, 1f) : 0f;
    }

    internal void BeginFrame()
    {
        Array.Copy(_held, _heldBefore, _held.Length);
        Array.Clear(_downEdge);
        for (var b = 0; b < _releaseDue.Length; b++)
        {
            if (_releaseDue[b])
            {
                _releaseDue[b] = false;
                _held[b] = false;
            }
        }
    }

    internal void EndRead()
    {
        for (var b = 0; b < _held.Length; b++)
        {
            if (_downEdge[b] && !_held[b])
            {
                // Pressed and let go within one read: the press now, the release next frame.
                _held[b] = true;
                _releaseDue[b] = true;
            }
        }
    }
}
