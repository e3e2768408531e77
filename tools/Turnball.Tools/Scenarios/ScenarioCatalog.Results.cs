using Turnball.Game.Busters;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.UI;
using Turnball.Game.UI.Continue;

namespace Turnball.Tools.Scenarios;

/// <summary>The scripted visits of a match's end: the win popups, the failure and the continue offer.</summary>
internal static partial class ScenarioCatalog
{
    private static IEnumerable<object?> Win(ScenarioPlay p)
    {
        var win = p.Find<Popup_LevelWin>();
        var parts = p.World.FindAllComponents<CollectableVisualPart>(includeInactive: true);
        bool Flying()
        {
            foreach (var part in parts)
            {
                if (part.IsFlying)
                {
                    return true;
                }
            }

            return false;
        }

        foreach (var f in Then(ReachStartPopup(p), ChooseOneGoal(p), TapPlay(p), ScoreAGoal(p, () => win.IsShown), p.Until(() => win.IsShown, "the win popup")))
        {
            yield return f;
        }

        var claim = ScenarioPlay.Child(win, "Button_x2Claim");
        var claimButton = claim.GetComponent<ButtonUI>() ?? throw new ScenarioException("the claim button is not a button");
        foreach (var f in Then(p.Until(() => claimButton.Interactable, "the claim button to wake"), p.Tap(claim), p.Until(Flying, "coins in flight"), p.Seconds(0.5f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> WinClean(ScenarioPlay p)
    {
        var win = p.Find<Popup_LevelWin>();
        // The bot made a ghost first, so the kick-off shot goes in before the bots can answer.
        foreach (var f in Then(ReachStartPopup(p), ChooseOneGoal(p), TapPlay(p), GhostTheBots(p), ScorePlayerGoals(p, 1), UntilWinSettles(p)))
        {
            yield return f;
        }

        p.Moment();
    }

    /// <summary>The same win with the configuration's clean-win rule for the doubled claim on.</summary>
    private static IEnumerable<object?> WinNeedingACleanWin(ScenarioPlay p)
    {
        GameConfig.Instance!.Popup.doubleClaimNeedsCleanWin = true;
        foreach (var f in WinConceded(p))
        {
            yield return f;
        }
    }

    /// <summary>
    /// A match to three goals: the player scores (and picks up Swap Goals on the way), a shot into the
    /// swapped goals gives the bots one, then the player goes on to win.
    /// </summary>
    private static IEnumerable<object?> WinConceded(ScenarioPlay p)
    {
        var win = p.Find<Popup_LevelWin>();
        var bots = 0;
        var mine = 0;
        void Count(int player, int bot) => (mine, bots) = (player, bot);
        var button = ScenarioPlay.Later(() => p.Tap(ScenarioPlay.Child(p.Find<Popup_Game>(), "BusterButton")));
        IEnumerable<object?> NextTurn() => p.Until(() => StartTurnButton(p).ActiveInHierarchy || win.IsShown, "the next turn");
        GameManager.onUpdateScore += Count;
        try
        {
            foreach (var f in Then(ReachStartPopup(p), TapPlay(p)))
            {
                yield return f;
            }

            // From the kick-off after the player's goal: the bots made ghosts, the goals swapped, the same shot.
            foreach (var f in Then(ScorePlayerGoals(p, 1, ghosts: true), NextTurn(), p.Seconds(0.3f), GhostTheBots(p), UseAtOnce(p, BusterAction.SwapGoal), Swapped(p), ShootAtGoal(p), PlayTurn(p), NextTurn()))
            {
                yield return f;
            }

            if (bots == 0)
            {
                throw new ScenarioException($"the bots did not score through the swapped goals (score {mine} - {bots})");
            }

            foreach (var f in Then(ScorePlayerGoals(p, 3 - mine, ghosts: true), UntilWinSettles(p)))
            {
                yield return f;
            }
        }
        finally
        {
            GameManager.onUpdateScore -= Count;
        }

        p.Moment();
    }

    private static IEnumerable<object?> Fail(ScenarioPlay p)
    {
        var failed = p.Find<Popup_LevelFailed>();
        foreach (var f in StartMatch(p))
        {
            yield return f;
        }

        GameManager.Instance.LevelFailed(false);
        foreach (var f in Then(p.Until(() => failed.IsShown, "the failure popup"), p.Seconds(0.8f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> ContinueOffer(ScenarioPlay p)
    {
        var offer = p.Find<Popup_LevelFailedWithContinue>();
        foreach (var f in StartMatch(p))
        {
            yield return f;
        }

        GameManager.Instance.LevelFailed(true);
        foreach (var f in Then(p.Until(() => offer.IsShown, "the continue offer"), p.Seconds(0.8f)))
        {
            yield return f;
        }

        p.Moment();
    }
}
