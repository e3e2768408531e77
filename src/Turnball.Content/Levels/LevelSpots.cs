using System.Numerics;
using Turnball.Engine.Scene;

namespace Turnball.Content.Levels;

/// <summary>
/// Where a level's ball and first footballer start, kept on the level's root from the start, so what is
/// placed from them (the tutorial's hand) needs no built level.
/// </summary>
public sealed class LevelSpots : Component
{
    /// <summary>The ball's start on the ground, in the level's space.</summary>
    public Vector3 Ball;

    /// <summary>The player's first footballer's start on the ground; null when the level has none.</summary>
    public Vector3? FirstFootballer;
}
