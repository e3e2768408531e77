namespace Turnball.Game.Autoplay;

/// <summary>How the self-playing game aims its shots.</summary>
public enum PlayerProfile
{
    /// <summary>The best planned shot every turn, at full pull.</summary>
    Planner,

    /// <summary>
    /// A new player: the planned shot with some aim error and a varying pull, and now and then just a
    /// plain shot straight at the ball.
    /// </summary>
    Newcomer,
}
