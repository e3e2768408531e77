namespace Turnball.Game.Core;

/// <summary>A screen that pauses a turn while it is up over it (the settings).</summary>
public interface IPauseScreen
{
    /// <summary>The screen is up and not on its way out.</summary>
    bool HoldsTurn { get; }
}
