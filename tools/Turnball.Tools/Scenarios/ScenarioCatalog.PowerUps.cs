using System.Numerics;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;

namespace Turnball.Tools.Scenarios;

/// <summary>The scripted visits of the power-ups: swapped goals, ghosts, double power, the tips and the held power-up's button.</summary>
internal static partial class ScenarioCatalog
{
    /// <summary>Swap Goals handed over during a first turn with no shot, then used from its button.</summary>
    private static IEnumerable<object?> UseSwapGoals(ScenarioPlay p)
    {
        foreach (var f in Then(PlayTurn(p)))
        {
            yield return f;
        }

        var spawner = p.Level.busterGiftSpawner ?? throw new ScenarioException("the level has no gift spawner");
        spawner.GiveBuster(BusterAction.SwapGoal);
        var button = ScenarioPlay.Child(p.Find<Popup_Game>(), "BusterButton");
        foreach (var f in Then(TurnOver(p), p.Until(() => button.ActiveInHierarchy, "the power-up button"), p.Seconds(0.3f), p.Tap(button), p.Seconds(0.3f)))
        {
            yield return f;
        }

        foreach (var goal in p.Level.SceneObject.GetComponentsInChildren<GoalGates>())
        {
            if (!goal.IsSwapped)
            {
                throw new ScenarioException("the goals were not swapped");
            }
        }
    }

    /// <summary>Ghost on every bot of the level, one tap each, so a shot passes through them.</summary>
    private static IEnumerable<object?> GhostTheBots(ScenarioPlay p)
    {
        foreach (var bot in p.Level.SceneObject.GetComponentsInChildren<Turnball.Game.Bots.Bot>())
        {
            var ghost = bot.SceneObject.GetComponentInChildren<Ghost>() ?? throw new ScenarioException("a bot cannot turn ghost");
            foreach (var f in Then(UseAtOnce(p, BusterAction.GhostPlayer), p.TapAt(p.ScreenOf(bot.Transform.Position + new Vector3(0f, 0.6f, 0f))), p.Until(() => ghost.IsGhost, "the ghost bot", 30)))
            {
                yield return f;
            }
        }
    }

    private static IEnumerable<object?> Swapped(ScenarioPlay p) => ScenarioPlay.Later(() =>
    {
        foreach (var goal in p.Level.SceneObject.GetComponentsInChildren<GoalGates>())
        {
            if (!goal.IsSwapped)
            {
                throw new ScenarioException("the goals were not swapped");
            }
        }

        return [];
    });

    private static IEnumerable<object?> SwapGoals(ScenarioPlay p)
    {
        foreach (var f in Then(StartMatch(p), UseSwapGoals(p), p.Seconds(0.5f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> TapHint(ScenarioPlay p)
    {
        // As if switched off in the settings, with the hint that the configuration can ask for.
        Turnball.Game.Services.StorageManager.Instance.IsSettingsEnableTips = false;
        GameConfig.Instance!.Popup.tapHintWithTipsOff = true;
        var button = ScenarioPlay.Child(p.Find<Popup_Game>(), "BusterButton");
        var hint = p.Find<BusterTapHint>();
        foreach (var f in Then(
            StartMatch(p),
            PlayTurn(p),
            ScenarioPlay.Later(() =>
            {
                p.Level.busterGiftSpawner!.GiveBuster(BusterAction.PowerPlayer);
                return [];
            }),
            TurnOver(p),
            p.Until(() => button.ActiveInHierarchy, "the power-up button"),
            p.Seconds(0.3f),
            p.Tap(button),
            p.Until(() => hint.IsShown, "the tap hint"),
            p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> DoublePower(ScenarioPlay p)
    {
        var card = ScenarioPlay.Child(p.Find<Popup_Game>(), "InfoHolder");
        var button = ScenarioPlay.Child(p.Find<Popup_Game>(), "BusterButton");
        foreach (var f in Then(
            StartMatch(p),
            PlayTurn(p),
            ScenarioPlay.Later(() =>
            {
                p.Level.busterGiftSpawner!.GiveBuster(BusterAction.PowerPlayer);
                return [];
            }),
            TurnOver(p),
            p.Until(() => button.ActiveInHierarchy, "the power-up button"),
            p.Seconds(0.3f),
            p.Tap(button),
            p.Until(() => card.ActiveInHierarchy, "the tip card"),
            p.Seconds(0.5f),
            ScenarioPlay.Later(() => p.TapAt(p.ScreenOf(p.Level.footBallerPlayer[0].Transform.Position + new Vector3(0f, 0.6f, 0f)))),
            p.Until(() => p.Level.footBallerPlayer[0].GetComponent<PowerPlayer>() is { IsPowered: true }, "the powered footballer", 30),
            p.Until(() => !card.ActiveInHierarchy, "the tip card to close"),
            p.Seconds(0.5f)))
        {
            yield return f;
        }

        p.Moment();
    }

    /// <summary>
    /// A turn with no shot of the player's, with <paramref name="held"/> handed over mid-turn as if a
    /// footballer had run through a gift: at its end the power-up button shows and a new gift lies on the pitch.
    /// </summary>
    private static IEnumerable<object?> TurnWithPowerUp(ScenarioPlay p, BusterAction held)
    {
        foreach (var f in StartMatch(p))
        {
            yield return f;
        }

        // The bots sit this turn out (as if stunned): a goal of theirs would reset the pitch, and the
        // pieces back on their spots would take the new gift the moment it lands.
        foreach (var bot in p.Level.GetComponentsInChildren<Turnball.Game.Bots.Bot>())
        {
            bot.Stun();
        }

        foreach (var f in PlayTurn(p))
        {
            yield return f;
        }

        var spawner = p.Level.busterGiftSpawner ?? throw new ScenarioException("the level has no gift spawner");
        spawner.GiveBuster(held);
        var button = ScenarioPlay.Child(p.Find<Popup_Game>(), "BusterButton");
        foreach (var f in Then(TurnOver(p), p.Until(() => button.ActiveInHierarchy, "the power-up button"), p.Seconds(0.5f)))
        {
            yield return f;
        }

        if (spawner.Gifts.Count == 0)
        {
            throw new ScenarioException("no gift was placed at the end of the turn");
        }
    }

    private static IEnumerable<object?> PowerUpButton(ScenarioPlay p)
    {
        foreach (var f in TurnWithPowerUp(p, BusterAction.BigBall))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> PowerUpTip(ScenarioPlay p)
    {
        foreach (var f in Then(TurnWithPowerUp(p, BusterAction.BubbleGum), p.Tap(p.Find<Popup_Game>(), "BusterButton"), p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> PowerUps(ScenarioPlay p)
    {
        foreach (var f in TurnWithPowerUp(p, BusterAction.BubbleGum))
        {
            yield return f;
        }

        // The held bubble gum through its button, then a tap on open grass near the centre.
        var level = p.Level;
        var manager = level.SceneObject.GetComponentInChildren<BusterActionManager>() ?? throw new ScenarioException("the level has no power-up manager");
        var gum = manager._bubbleGumSpawner ?? throw new ScenarioException("the level has no bubble-gum spawner");
        foreach (var f in Then(p.Tap(p.Find<Popup_Game>(), "BusterButton"), p.Seconds(0.3f)))
        {
            yield return f;
        }

        var centre = ScenarioPlay.Child(level, "CenterPoint").Transform.Position;
        Vector3[] spots = [centre + new Vector3(-1.6f, 0f, -1.2f), centre + new Vector3(1.6f, 0f, -1.2f), centre + new Vector3(0f, 0f, 1.5f)];
        foreach (var spot in spots)
        {
            foreach (var f in Then(p.TapAt(p.ScreenOf(spot)), p.Frames(2)))
            {
                yield return f;
            }

            if (gum.InstantiatedBubbleGum != null)
            {
                break;
            }
        }

        if (gum.InstantiatedBubbleGum == null)
        {
            throw new ScenarioException("no bubble-gum patch was placed");
        }

        // A second power-up in the same pause, so one picture shows both effects.
        level.busterGiftSpawner!.GiveBuster(BusterAction.GhostPlayer);
        BusterActionManager.OnUseBuster?.Invoke();
        var footballer = level.footBallerPlayer[0];
        var ghost = footballer.SceneObject.GetComponentInChildren<Ghost>() ?? throw new ScenarioException("the footballer cannot turn ghost");
        foreach (var f in Then(p.TapAt(p.ScreenOf(footballer.Transform.Position + new Vector3(0f, 0.6f, 0f))), p.Until(() => ghost.IsGhost, "the ghost footballer", 30), p.Seconds(0.4f)))
        {
            yield return f;
        }

        p.Moment();
    }
}
