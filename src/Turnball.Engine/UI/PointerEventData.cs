using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// What a handler learns about the pointer. One instance per world is reused for every notification,
/// so handlers copy what they want to keep.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer now, in screen pixels (origin bottom left, y up).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down, in pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The topmost widget under the pointer now, or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The topmost widget the press landed on, or null.</summary>
    public SceneObject? PressedWidget { get; internal set; }

    /// <summary>True while the pointer is held.</summary>
    public bool IsHeld { get; internal set; }
}
