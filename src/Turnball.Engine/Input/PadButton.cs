namespace Turnball.Engine.Input;

/// <summary>
/// A gamepad's buttons in the standard layout (an Xbox-style pad): the four face buttons by their place,
/// the D-pad, the shoulders and triggers, the two middle buttons and the sticks' clicks.
/// </summary>
public enum PadButton
{
    /// <summary>The bottom face button (A on an Xbox pad, Cross on a PlayStation one).</summary>
    South,

    /// <summary>The right face button (B, Circle).</summary>
    East,

    /// <summary>The left face button (X, Square).</summary>
    West,

    /// <summary>The top face button (Y, Triangle).</summary>
    North,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,

    /// <summary>The left middle button (Back, View, Select, Share).</summary>
    Back,

    /// <summary>The right middle button (Start, Menu, Options).</summary>
    Start,
    LeftStick,
    RightStick,
}

/// <summary>A gamepad's analogue axes: sticks from -1 to 1 (y down positive, as pads report it), triggers from 0 to 1.</summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
