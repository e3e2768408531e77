using Turnball.Engine.UI;

namespace Turnball.Tools.Scenarios;

/// <summary>
/// A named, scripted visit to one screen of the game: which level it plays, the script that drives the
/// real game to the moment worth looking at, and how the picture of it is taken.
/// </summary>
internal sealed record Scenario(string Name, string Description, Func<ScenarioPlay, IEnumerable<object?>> Script)
{
    /// <summary>The level the run starts at.</summary>
    public int Level { get; init; } = 3;

    /// <summary>The run's seed when the command line gives none (null: the scenarios' usual one): what the bots do.</summary>
    public int? Seed { get; init; }

    /// <summary>Frames between the moment and the picture when the command line gives none.</summary>
    public int FramesAfter { get; init; } = 1;

    /// <summary>Pictures in a strip (one means a plain screenshot).</summary>
    public int StripCount { get; init; } = 1;

    /// <summary>Frames between the pictures of a strip.</summary>
    public int StripSpacing { get; init; } = 4;

    /// <summary>The part of the screen each strip picture keeps, in screen pixels (origin bottom left); null keeps all.</summary>
    public Func<ScenarioPlay, UiRect>? Crop { get; init; }
}
