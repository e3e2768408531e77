namespace Turnball.Content.Levels;

/// <summary>What a check of level files found: how many files were looked at, and every problem in them.</summary>
public sealed class LevelCheckReport
{
    /// <summary>Level files read (a path that is no file or folder counts as none).</summary>
    public int Checked { get; set; }

    public List<LevelFormatException> Problems { get; } = new();

    public bool AllGood => Problems.Count == 0;
}
