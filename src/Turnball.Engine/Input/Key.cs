namespace Turnball.Engine.Input;

/// <summary>The keys the game and the tools listen to.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    F1,
    F2,
    F3,
    F4,
    F5,
    F11,
    F12,
    A,
    D,
    M,
    P,
    R,
    S,
    W,
    V,
    LeftShift,
    RightShift,
}
