using System.Numerics;

namespace Turnball.Game.Autoplay;

/// <summary>One frame of the self-playing pointer: where it is (pixels, origin bottom left) and whether it is held.</summary>
public readonly record struct PointerFrame(Vector2 Position, bool Held);
