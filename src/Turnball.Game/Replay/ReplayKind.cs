namespace Turnball.Game.Replay;

/// <summary>What a replay shows.</summary>
public enum ReplayKind
{
    None,

    /// <summary>The last turn, from its launch to its end, at normal speed or in slow motion.</summary>
    Turn,

    /// <summary>The seconds before a goal, at half speed from a low camera.</summary>
    Goal,
}
