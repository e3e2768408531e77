namespace Turnball.Content.Levels;

/// <summary>A rectangle on the pitch, centred on (x, z).</summary>
public sealed class LevelArea
{
    public float x { get; set; }

    public float z { get; set; }

    public float width { get; set; }

    public float length { get; set; }
}
