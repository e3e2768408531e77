namespace Turnball.Content.Levels;

/// <summary>One level as it is stored in its data file.</summary>
public sealed class LevelData
{
    /// <summary>The level object's name; also the stem of its tutorial key, so names must differ.</summary>
    public string name { get; set; } = "";

    public bool isTutor { get; set; }

    /// <summary>The tutorial step shown on this level (0 for none).</summary>
    public int numbTutor { get; set; }

    public PitchData pitch { get; set; } = new();

    /// <summary>Width of the mouth of each goal, centred on the short walls.</summary>
    public float goalWidth { get; set; }

    public List<WallData> walls { get; set; } = new();

    /// <summary>Spinning blades, each standing at its point.</summary>
    public List<LevelPoint> corners { get; set; } = new();

    public LevelPoint ball { get; set; } = new();

    /// <summary>The player's side.</summary>
    public List<LevelPoint> footballers { get; set; } = new();

    public List<LevelPoint> bots { get; set; } = new();

    /// <summary>Where power-up gifts may appear.</summary>
    public LevelArea giftArea { get; set; } = new();

    /// <summary>The file it came from (not stored in the file).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string SourceFile { get; set; } = "";
}
