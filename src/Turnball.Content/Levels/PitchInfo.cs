using Turnball.Engine.Scene;

namespace Turnball.Content.Levels;

/// <summary>The size of a level's pitch, kept on the level root for the camera to frame it.</summary>
public sealed class PitchInfo : Component
{
    public float Width;
    public float Length;

    /// <summary>How far the goals reach behind each goal line.</summary>
    public float GoalDepth;
}
