namespace Turnball.Content.Levels;

/// <summary>The walled playing field, centred on the origin.</summary>
public sealed class PitchData
{
    /// <summary>Inner size across (x).</summary>
    public float width { get; set; }

    /// <summary>Inner size from goal line to goal line (z).</summary>
    public float length { get; set; }

    /// <summary>Size of the diagonal wall that cuts off each corner; 0 keeps square corners.</summary>
    public float cornerCut { get; set; }
}
