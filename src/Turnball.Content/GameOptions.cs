namespace Turnball.Content;

/// <summary>What the command line (or a test) asks of one run of the game.</summary>
public sealed record GameOptions
{
    /// <summary>Seeds every random generator of the game; null = a seed from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Start at this level number without touching the stored progress; null = the stored level.</summary>
    public int? Level { get; init; }

    /// <summary>
    /// Build only the level that <see cref="Level"/> plays, not every level: a self-played match builds a
    /// scene of its own and needs no other pitch.
    /// </summary>
    public bool SingleLevel { get; init; }

    /// <summary>
    /// A level file's text played alone in place of every level file (an online match on the host's own
    /// level); it must have passed <see cref="Levels.LevelLoader.Read"/> already. Null = the level files.
    /// </summary>
    public string? LevelText { get; init; }

    /// <summary>Where preferences, logs and analytics go; null = the default data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>A tuning file read over the shipped configuration (--tuning); null = the data folder's tuning.json, if any.</summary>
    public string? Tuning { get; init; }

    public bool Headless { get; init; }

    /// <summary>The game plays itself (attract mode in the window, simulation headless).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Whole matches to play headless with autoplay.</summary>
    public int Matches { get; init; } = 1;
}
