namespace Turnball.Game.Bots;

/// <summary>What a bot does in one turn; each kind has its own planning action on <see cref="Bot"/>.</summary>
public enum BotAction
{
    /// <summary>Stays where it is.</summary>
    Stand = 0,

    /// <summary>Runs straight at the ball.</summary>
    RunToBall = 1,

    /// <summary>Looks for a shot at the goal it attacks (straight, off one wall or off two); else runs at the ball.</summary>
    ScoreGoal = 2,

    /// <summary>Runs off in a random direction at half a random power.</summary>
    RandomForce = 3,

    /// <summary>Runs at one of the two goals, picked at random.</summary>
    RunToSelfGoal = 4,

    /// <summary>Runs at a randomly picked footballer of the player's side.</summary>
    RunToRandomPlayer = 5,
}
