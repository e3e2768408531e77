namespace Turnball.Game.Core;

/// <summary>Who plays the orange side: the bots, or a second player on the same screen.</summary>
public enum Opponent
{
    Bots = 0,
    Friend = 1,
}
