namespace Turnball.Game.Core;

/// <summary>
/// A side of the match. On a goal it names the side that defends it; in a goal event, the side that scored.
/// </summary>
public enum GoalGateType
{
    Player = 0,
    Bot = 1,
}
