using System.Numerics;

namespace Turnball.Engine.Input;

/// <summary>One finger this frame, in pixels (origin bottom left).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
