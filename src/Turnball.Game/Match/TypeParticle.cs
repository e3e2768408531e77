namespace Turnball.Game.Match;

/// <summary>The kinds of effect a piece or goal can play.</summary>
public enum TypeParticle
{
    Select = 0,
    Run = 1,
    Goal = 2,
    Wow = 3,
    GoalConfeti1 = 4,
    GoalConfeti2 = 5,
    Teleport = 6,
    PowerPlayer = 7,
    Stun = 8,
}
