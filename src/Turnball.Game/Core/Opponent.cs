namespace Turnball.Game.Core;

/// <summary>Who plays the other side: the bots, a second player on the same screen, or a friend over the network.</summary>
public enum Opponent
{
    Bots = 0,
    Friend = 1,

    /// <summary>A friend's game on another machine; never stored as the remembered choice.</summary>
    Online = 2,
}
