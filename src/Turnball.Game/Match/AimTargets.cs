using Turnball.Game.Bots;
using Turnball.Game.Core;

namespace Turnball.Game.Match;

/// <summary>The layers a press looks at to find a piece of the side that is aiming.</summary>
public static class AimTargets
{
    /// <summary>
    /// The player's footballers (the configured target layers); for the orange side (player 2 against a
    /// friend) the layers the current level's bots stand on, and the ghost layer a ghost bot moves to.
    /// </summary>
    public static int MaskFor(GoalGateType side)
    {
        var gamePlay = MatchConfig.GamePlay;
        if (side == GoalGateType.Player)
        {
            return gamePlay.targetLayer;
        }

        var mask = gamePlay.ghostLayer;
        var level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        var bots = level != null ? level.GetComponent<BotsAI>() : null;
        if (bots != null)
        {
            var list = bots.Bots;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is { } bot)
                {
                    mask |= 1 << bot.SceneObject.Layer;
                }
            }
        }

        return mask;
    }
}
