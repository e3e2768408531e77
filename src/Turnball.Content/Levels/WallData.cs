namespace Turnball.Content.Levels;

/// <summary>An extra wall block on the pitch: a segment centred on (x, z), turned by angle degrees about the vertical.</summary>
public sealed class WallData
{
    public float x { get; set; }

    public float z { get; set; }

    public float length { get; set; }

    /// <summary>0 runs the wall across the pitch (along x).</summary>
    public float angle { get; set; }
}
