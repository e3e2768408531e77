namespace Turnball.Content.Levels;

/// <summary>One level as it is stored in its data file.</summary>
public sealed class LevelData
{
    /// <summary>The level object's name; also the stem of its tutorial key, so names must differ.</summary>
    public string name { get; set; } = "";

    public bool isTutor { get; set; }

    /// <summary>The tutorial step shown on this level (0 for none).</summary>
    public int numbTutor { get; set; }

    // No defaults for pitch, ball and gift area: a file that leaves one out is refused, not played
    // with a made-up one.
    public PitchData pitch { get; set; } = null!;

    /// <summary>Width of the mouth of each goal, centred on the short walls.</summary>
    public float goalWidth { get; set; }

    public List<WallData> walls { get; set; } = new();

    /// <summary>Spinning blades, each standing at its point.</summary>
    public List<LevelPoint> corners { get; set; } = new();

    public LevelPoint ball { get; set; } = null!;

    /// <summary>The player's side.</summary>
    public List<LevelPoint> footballers { get; set; } = new();

    public List<LevelPoint> bots { get; set; } = new();

    /// <summary>
    /// How able this level's bots are (optional): 1 or absent is the bots as they always play; lower
    /// makes them go for goal less often and aim worse, higher makes them go for goal more often.
    /// </summary>
    public float? botSkill { get; set; }

    /// <summary>Where power-up gifts may appear.</summary>
    public LevelArea giftArea { get; set; } = null!;

    /// <summary>The file it came from (not stored in the file).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string SourceFile { get; set; } = "";

    /// <summary>Where each field stands in the file, by line from 1 (not stored in the file).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IReadOnlyDictionary<string, int> FieldLines { get; set; } = new Dictionary<string, int>();

    /// <summary>The line of a field, or of the nearest enclosing one the file has; null when the file lacks both.</summary>
    public int? LineOf(string field) => Engine.Assets.JsonText.LineOf(FieldLines, field);
}
