using System.Numerics;

namespace Turnball.Desktop.Input;

/// <summary>
/// A pointer state fed to the input reader instead of the real mouse, in window pixels as the mouse
/// reports them (origin top left, y down). Tests and demos click through the same path as the player.
/// </summary>
public readonly record struct PointerOverride(Vector2 WindowPixels, bool Held);
