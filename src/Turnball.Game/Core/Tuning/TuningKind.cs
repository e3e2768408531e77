namespace Turnball.Game.Core.Tuning;

/// <summary>How the tuning panel edits a value.</summary>
public enum TuningKind
{
    /// <summary>A number between its bounds, on a slider.</summary>
    Number,

    /// <summary>A whole number between its bounds, on a slider.</summary>
    Whole,

    /// <summary>On or off.</summary>
    Switch,

    /// <summary>One of a list of names.</summary>
    Choice,

    /// <summary>Shown, not edited: a layer mask changed in play would leave nothing to aim or hit.</summary>
    Fixed,
}
