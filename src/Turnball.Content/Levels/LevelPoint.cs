namespace Turnball.Content.Levels;

/// <summary>A spot on the pitch: x across, z along (the player's goal at negative z).</summary>
public sealed class LevelPoint
{
    public float x { get; set; }

    public float z { get; set; }
}
