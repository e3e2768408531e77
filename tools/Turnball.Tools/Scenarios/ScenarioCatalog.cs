using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Replay;
using Turnball.Game.UI;
using Turnball.Game.UI.Continue;
using Turnball.Game.UI.Settings;
using Turnball.Game.UI.Tutorial;
using Turnball.Game.Util.Extensions;

namespace Turnball.Tools.Scenarios;

/// <summary>
/// Every scripted visit, by name. The scripts only tap, drag and call the game manager, the way the
/// player and the game's own rules would; nothing on screen is staged.
/// </summary>
internal static partial class ScenarioCatalog
{
    public static IReadOnlyList<Scenario> All { get; } =
    [
        new("start", "The start popup with the goal target, the sides and the play button.", ToStartPopup),
        new("goal-chooser", "The start popup with its goal-target list open.", GoalChooser),
        new("power-up-list", "The list of power-ups opened from the start popup.", PowerUpList),
        new("aim", "A footballer pulled back mid-drag: aim line, arrow and power slider.", Aim) { FramesAfter = 2 },
        new("plans", "After the turn is started: the bots' planned shots shown before the launch.", Plans),
        new("turn", "Pieces moving just after the launch.", Turn),
        new("fast-forward", "A turn hurried with the FAST-FORWARD button, its face lit while play runs at 3x.", FastForward),
        new("goal", "The moment after a goal: confetti and the score table.", Goal) { Level = 1 },
        new("goal-replay", "A goal shown again at half speed from the low camera over the scorer's end, with the REPLAY mark.", GoalReplay) { Level = 1 },
        new("turn-replay-slow", "The last turn played back after REPLAY, tapped into slow motion.", TurnReplaySlow),
        new("bot-goal", "The moment after the bots score (here through swapped goals): their smaller banner, and the confetti every goal throws.", BotGoal) { Level = 1 },
        new("win", "The win popup paying out, coins in flight to the wallet.", Win) { Level = 1, FramesAfter = 4 },
        new("win-clean", "The win popup after a clean win (no goal let in): CLAIM x2 and NEXT.", WinClean) { Level = 1 },
        new("win-conceded", "The win popup after a win with a goal let in: CLAIM x2 and NEXT, as after every win.", WinConceded) { Level = 1 },
        new("win-needs-clean", "With doubleClaimNeedsCleanWin on, the win popup after a win with a goal let in: NEXT alone and how to earn CLAIM x2.", WinNeedingACleanWin) { Level = 1 },
        new("swap-goals", "Swap Goals used: each goal marked in the colour of the side that scores there.", SwapGoals) { Level = 1 },
        new("double-power", "Double Power used on a footballer: its mark on the grass, the tip card closed once it acted.", DoublePower),
        new("tap-hint", "Tips switched off, Double Power used: the one-line hint of what to tap.", TapHint),
        new("ball-hidden", "A footballer put on the centre spot in front of the ball: the ring shows the ball through it.", BallHidden) { Level = 1, Seed = 1 },
        new("leave-confirm", "With leaveMatchAsksFirst on, LEAVE MATCH tapped in the settings during a match: its confirmation.", LeaveConfirm),
        new("fail", "The failure popup.", Fail),
        new("continue", "The continue offer with its countdown.", ContinueOffer),
        new("settings", "The settings popup opened during a match.", Settings),
        new("keys", "The settings' KEYS row tapped: the list of the game's keys.", KeysList),
        new("tuning", "The tuning panel (F2) over a match, forcePower slid up from its shipped value.", TuningPanelOpen),
        new("tutorial", "The tutorial hand on level 1.", TutorialHand) { Level = 1 },
        new("power-up-button", "The held power-up's button after a turn, with a new gift on the pitch.", PowerUpButton),
        new("power-up-tip", "After a turn, the held Bubble Gum's button tapped: its tip card, the REPLAY button out of its way.", PowerUpTip),
        new("power-ups", "A gift on the pitch, a bubble-gum patch and a ghost footballer.", PowerUps),
        new("wobble", "A strip of the shooting footballer wobbling as it sets off.", Wobble)
        {
            FramesAfter = 0,
            StripCount = 8,
            StripSpacing = 3,
            Crop = AroundFirstFootballer,
        },
        .. FriendScenes,
    ];

    public static Scenario? Find(string name)
    {
        foreach (var s in All)
        {
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return s;
            }
        }

        return null;
    }

    // ---- shared steps ----

    private static IEnumerable<object?> Then(params IEnumerable<object?>[] steps)
    {
        foreach (var step in steps)
        {
            foreach (var frame in step)
            {
                yield return frame;
            }
        }
    }

    /// <summary>Past the level-load fade, with the start popup settled.</summary>
    private static IEnumerable<object?> ReachStartPopup(ScenarioPlay p)
    {
        var start = p.Find<Popup_LevelStart>();
        return Then(p.Until(() => start.IsShown, "the start popup"), p.Seconds(0.6f));
    }

    private static IEnumerable<object?> TapPlay(ScenarioPlay p)
    {
        var start = p.Find<Popup_LevelStart>();
        var inGame = p.Find<Popup_Game>();
        return Then(
            p.Tap(start, "TapToPlay"),
            p.Until(() => inGame.IsShown && !start.IsShown, "the match start"),
            p.Seconds(0.4f));
    }

    private static IEnumerable<object?> StartMatch(ScenarioPlay p) => Then(ReachStartPopup(p), TapPlay(p));

    private static IEnumerable<object?> ChooseOneGoal(ScenarioPlay p)
    {
        var start = p.Find<Popup_LevelStart>();
        foreach (var f in p.Tap(start, "CountGoal"))
        {
            yield return f;
        }

        foreach (var f in p.Frames(3))
        {
            yield return f;
        }

        var list = start.GetComponentInChildren<Dropdown>()?.List ?? throw new ScenarioException("the goal chooser did not open");
        var first = list.FindDeepChild("Item 0") ?? throw new ScenarioException("the goal chooser has no first item");
        foreach (var f in p.Tap(first))
        {
            yield return f;
        }
    }

    private static SceneObject StartTurnButton(ScenarioPlay p) => ScenarioPlay.Child(p.Find<Popup_Game>(), "ButtonTapToStart");

    /// <summary>Presses on the first footballer and pulls back from the ball by <paramref name="pull"/> metres.</summary>
    private static IEnumerable<object?> PullBack(ScenarioPlay p, float pull, int frames) => ScenarioPlay.Later(() =>
    {
        var footballer = p.Level.footBallerPlayer[0];
        var ball = p.Level.GetComponentInChildren<SoftBall>() ?? throw new ScenarioException("the level has no ball");
        var from = footballer.Transform.Position;
        var to = ball.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(to.X - from.X, 0f, to.Z - from.Z));
        var grab = p.ScreenOf(from + new Vector3(0f, 0.7f, 0f));
        var drag = p.ScreenOf(new Vector3(from.X, 0f, from.Z) - (dir * pull));
        return p.DragHeld(grab, drag, frames);
    });

    private static IEnumerable<object?> ShootAtBall(ScenarioPlay p) => Then(PullBack(p, 4f, 12), p.Release(), p.Frames(2));

    /// <summary>A full shot that meets the ball on its far side from the bots' goal, as a careful player aims.</summary>
    private static IEnumerable<object?> ShootAtGoal(ScenarioPlay p) => Then(
        ScenarioPlay.Later(() =>
        {
            var footballer = p.Level.footBallerPlayer[0];
            var ball = p.Level.GetComponentInChildren<SoftBall>() ?? throw new ScenarioException("the level has no ball");
            var goal = ScenarioPlay.Child(p.Level, "GoalgateB").Transform.Position;
            var b = ball.Transform.Position;
            var away = Vector3.Normalize(new Vector3(b.X - goal.X, 0f, b.Z - goal.Z));
            var contact = b + (away * 0.6f);
            var from = footballer.Transform.Position;
            var dir = Vector3.Normalize(new Vector3(contact.X - from.X, 0f, contact.Z - from.Z));
            var grab = p.ScreenOf(from + new Vector3(0f, 0.7f, 0f));
            var drag = p.ScreenOf(new Vector3(from.X, 0f, from.Z) - (dir * 5f));
            return p.DragHeld(grab, drag, 12);
        }),
        p.Release(),
        p.Frames(2));

    /// <summary>
    /// Shoots at the bots' goal turn after turn until the player has <paramref name="goals"/> more goals;
    /// with <paramref name="ghosts"/> the bots are made ghosts before each shot, so none stands in the way.
    /// </summary>
    private static IEnumerable<object?> ScorePlayerGoals(ScenarioPlay p, int goals, bool ghosts = false)
    {
        var scored = 0;
        void Count(GoalGateType side) => scored += side == GoalGateType.Player ? 1 : 0;
        var win = p.Find<Popup_LevelWin>();
        var failed = p.Find<Popup_LevelFailed>();
        GameManager.onGoal += Count;
        try
        {
            for (var turn = 0; turn < 12 && scored < goals; turn++)
            {
                foreach (var f in Then(
                    p.Until(() => StartTurnButton(p).ActiveInHierarchy || win.IsShown || failed.IsShown, "the next turn"),
                    ScenarioPlay.Later(() => failed.IsShown ? throw new ScenarioException("the bots won first") : win.IsShown ? [] : Then(ghosts ? GhostTheBots(p) : [], ShootAtGoal(p), PlayTurn(p))),
                    p.Until(() => StartTurnButton(p).ActiveInHierarchy || win.IsShown || failed.IsShown, "the end of the turn")))
                {
                    yield return f;
                }
            }
        }
        finally
        {
            GameManager.onGoal -= Count;
        }

        if (scored < goals)
        {
            throw new ScenarioException($"only {scored} of {goals} goals in twelve turns");
        }
    }

    /// <summary>Taps the start-turn button and waits for the pieces to be launched.</summary>
    private static IEnumerable<object?> PlayTurn(ScenarioPlay p) => ScenarioPlay.Later(() =>
    {
        var level = p.Level;
        return Then(p.Tap(StartTurnButton(p)), p.Until(() => level.IsCheckingStop, "the launch"));
    });

    private static IEnumerable<object?> TurnOver(ScenarioPlay p)
    {
        var button = StartTurnButton(p);
        var win = p.Find<Popup_LevelWin>();
        return p.Until(() => button.ActiveInHierarchy || win.IsShown, "the end of the turn");
    }

    private static IEnumerable<object?> Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    // ---- the scenarios ----

    private static IEnumerable<object?> ToStartPopup(ScenarioPlay p)
    {
        foreach (var f in ReachStartPopup(p))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> GoalChooser(ScenarioPlay p)
    {
        var dropdown = p.Find<Popup_LevelStart>().GetComponentInChildren<Dropdown>(true) ?? throw new ScenarioException("the start popup has no goal chooser");
        foreach (var f in Then(ReachStartPopup(p), p.Tap(p.Find<Popup_LevelStart>(), "CountGoal"), p.Until(() => dropdown.List is { ActiveInHierarchy: true }, "the goal list"), p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> PowerUpList(ScenarioPlay p)
    {
        var info = p.Find<Popup_BonusInfo>();
        foreach (var f in Then(ReachStartPopup(p), p.Tap(p.Find<Popup_LevelStart>(), "BusterInfo"), p.Until(() => info.IsShown, "the power-up list"), p.Seconds(0.6f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> Aim(ScenarioPlay p)
    {
        foreach (var f in Then(StartMatch(p), PullBack(p, 2.5f, 14), p.Frames(4)))
        {
            yield return f;
        }

        // The picture is taken with the pointer still held.
        p.Moment();
        foreach (var f in Forever())
        {
            yield return f;
        }
    }

    private static IEnumerable<object?> Plans(ScenarioPlay p)
    {
        foreach (var f in Then(StartMatch(p), ShootAtBall(p), p.Tap(StartTurnButton(p)), p.Seconds(0.5f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> Turn(ScenarioPlay p)
    {
        foreach (var f in Then(StartMatch(p), ShootAtBall(p), PlayTurn(p), p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> FastForward(ScenarioPlay p)
    {
        var hurry = p.Find<TurnFastForward>();
        var button = ScenarioPlay.Later(() => p.Tap(ScenarioPlay.Child(hurry, "ButtonFastForward")));
        foreach (var f in Then(StartMatch(p), ShootAtBall(p), PlayTurn(p), p.Frames(3), button, p.Until(() => hurry.IsHurried, "the hurried turn"), p.Frames(4)))
        {
            yield return f;
        }

        p.Moment();
    }

    /// <summary>Shoots at the ball turn after turn until a goal goes in (the first shot scores on level 1).</summary>
    private static IEnumerable<object?> ScoreAGoal(ScenarioPlay p, Func<bool> done)
    {
        var goals = 0;
        void Count(GoalGateType side) => goals++;
        GameManager.onGoal += Count;
        try
        {
            for (var turn = 0; turn < 8 && goals == 0 && !done(); turn++)
            {
                foreach (var f in Then(ShootAtBall(p), PlayTurn(p), p.Until(() => goals > 0 || done() || StartTurnButton(p).ActiveInHierarchy, "a goal or the end of the turn")))
                {
                    yield return f;
                }
            }
        }
        finally
        {
            GameManager.onGoal -= Count;
        }

        if (goals == 0 && !done())
        {
            throw new ScenarioException("no goal in eight turns");
        }
    }

    private static IEnumerable<object?> Goal(ScenarioPlay p)
    {
        // A moment after the ball crosses the line: the confetti is up and the score has changed.
        foreach (var f in Then(StartMatch(p), ScoreAGoal(p, static () => false), p.Seconds(0.4f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> GoalReplay(ScenarioPlay p)
    {
        // Headless nothing draws and goals are not shown again: there the goal itself is the moment.
        var replay = p.Find<MatchReplay>();
        var drawn = p.World.Renderer != null;
        foreach (var f in Then(
            StartMatch(p),
            ScoreAGoal(p, static () => false),
            p.Until(() => replay.Playing == ReplayKind.Goal || !drawn, "the goal replay"),
            p.Seconds(drawn ? 0.9f : 0.1f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> TurnReplaySlow(ScenarioPlay p)
    {
        var replay = p.Find<MatchReplay>();
        var button = p.World.FindByName("ButtonReplay", includeInactive: true) ?? throw new ScenarioException("no REPLAY button");
        foreach (var f in Then(
            StartMatch(p),
            ShootAtBall(p),
            PlayTurn(p),
            TurnOver(p),
            p.Until(() => button.ActiveInHierarchy, "the REPLAY button"),
            p.Tap(button),
            p.Until(() => replay.Playing == ReplayKind.Turn, "the turn replay"),
            p.Frames(12),
            p.TapAt(new System.Numerics.Vector2(p.World.Screen.Width * 0.5f, p.World.Screen.Height * 0.5f)),
            p.Until(() => replay.IsSlowMotion, "slow motion"),
            p.Seconds(0.8f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> BotGoal(ScenarioPlay p)
    {
        var botGoals = 0;
        void Count(GoalGateType side) => botGoals += side == GoalGateType.Bot ? 1 : 0;
        GameManager.onGoal += Count;
        try
        {
            foreach (var f in Then(StartMatch(p), GhostTheBots(p), UseAtOnce(p, BusterAction.SwapGoal), Swapped(p), ShootAtGoal(p), PlayTurn(p), p.Until(() => botGoals > 0, "the bots' goal"), p.Seconds(0.4f)))
            {
                yield return f;
            }
        }
        finally
        {
            GameManager.onGoal -= Count;
        }

        p.Moment();
    }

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

    /// <summary>Picks the <paramref name="index"/>-th option (0 based) of the start popup's goal chooser.</summary>
    private static IEnumerable<object?> ChooseGoals(ScenarioPlay p, int index)
    {
        var start = p.Find<Popup_LevelStart>();
        foreach (var f in Then(p.Tap(start, "CountGoal"), p.Frames(3)))
        {
            yield return f;
        }

        var list = start.GetComponentInChildren<Dropdown>()?.List ?? throw new ScenarioException("the goal chooser did not open");
        var item = list.FindDeepChild("Item " + index) ?? throw new ScenarioException("the goal chooser has no item " + index);
        foreach (var f in p.Tap(item))
        {
            yield return f;
        }
    }

    private static IEnumerable<object?> UntilWinSettles(ScenarioPlay p)
    {
        var win = p.Find<Popup_LevelWin>();
        return Then(
            p.Until(() => win.IsShown, "the win popup"),
            p.Until(() => win.m_ButtonNextLevel is { Interactable: true }, "the win popup's buttons to wake"),
            p.Seconds(0.3f));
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

    /// <summary>A power-up handed over and used from the button's own event, as the button would.</summary>
    private static IEnumerable<object?> UseAtOnce(ScenarioPlay p, BusterAction action) => ScenarioPlay.Later(() =>
    {
        p.Level.busterGiftSpawner!.GiveBuster(action);
        BusterActionManager.OnUseBuster?.Invoke();
        return p.Frames(2);
    });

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
    /// A soft shot that stops the footballer just short of the ball's start, then Ball Back: the ball
    /// lands right behind the footballer as the camera sees it, and the ring shows it through.
    /// </summary>
    private static IEnumerable<object?> BallHidden(ScenarioPlay p)
    {
        foreach (var f in StartMatch(p))
        {
            yield return f;
        }

        // The played level's own ring: a level's pieces exist once it is played.
        var finder = p.Level.GetComponentInChildren<BallFinder>(true) ?? throw new ScenarioException("the level has no BallFinder");

        var footballer = p.Level.footBallerPlayer[0];
        var ball = p.Level.GetComponentInChildren<SoftBall>() ?? throw new ScenarioException("the level has no ball");
        var spot = ball.Transform.Position;
        var body = footballer.GetComponent<Turnball.Engine.Physics.Body>()!;
        var from = footballer.Transform.Position;
        // The run of a shot is its launch speed over the damping, less the last bit below the stop speed
        // (about a quarter metre), so this pull stops it touching the ball's spot.
        var gap = new Vector3(spot.X - from.X, 0f, spot.Z - from.Z).Length() - 0.68f + 0.22f;

        var pull = gap * body.LinearDamping * body.Mass / GameConfig.Instance!.GamePlay.forcePower;
        foreach (var f in Then(PullBack(p, pull, 12), p.Release(), p.Frames(2), PlayTurn(p), TurnOver(p), UseAtOnce(p, BusterAction.MoveBallCenter), p.Seconds(0.5f), p.Until(() => finder.IsShown, "the ball hidden behind the footballer", 60)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> LeaveConfirm(ScenarioPlay p)
    {
        GameConfig.Instance!.Popup.leaveMatchAsksFirst = true;
        var settings = p.Find<Popup_Settings>();
        var hud = p.Find<HudManager>();
        var confirm = ScenarioPlay.Child(settings, "LeaveConfirm");
        foreach (var f in Then(StartMatch(p), p.Tap(hud, "Button_Settings"), p.Until(() => settings.m_CloseButton is { Interactable: true }, "the settings popup"), p.Tap(settings, "GotoMainMenu"), p.Until(() => confirm.ActiveInHierarchy, "the question"), p.Seconds(0.3f)))
        {
            yield return f;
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

    private static IEnumerable<object?> Settings(ScenarioPlay p)
    {
        var settings = p.Find<Popup_Settings>();
        var hud = p.Find<HudManager>();
        foreach (var f in Then(StartMatch(p), p.Tap(hud, "Button_Settings"), p.Until(() => settings.IsShown, "the settings popup"), p.Seconds(0.6f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> KeysList(ScenarioPlay p)
    {
        var settings = p.Find<Popup_Settings>();
        var hud = p.Find<HudManager>();
        foreach (var f in Then(StartMatch(p), p.Tap(hud, "Button_Settings"), p.Until(() => settings.m_CloseButton is { Interactable: true }, "the settings popup"), p.Tap(settings, "Button_Keys"), p.Until(() => settings.m_KeysPanel is { IsOpen: true }, "the key list"), p.Seconds(0.2f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> TuningPanelOpen(ScenarioPlay p)
    {
        var panel = p.Find<Turnball.Game.UI.Tuning.TuningPanel>();
        foreach (var f in Then(StartMatch(p), p.Frames(1)))
        {
            yield return f;
        }

        // As F2 does.
        panel.Open();
        var forcePower = panel.Catalog!.Find("forcePower", "GamePlay") ?? throw new ScenarioException("the panel lists no forcePower");
        var slider = panel._slots[panel.Show(forcePower)].Slider.GetComponent<WidgetRect>()!.ScreenRect;
        foreach (var f in Then(p.TapAt(new Vector2(slider.X + (slider.Width * 0.7f), slider.Center.Y)), p.Seconds(0.3f)))
        {
            yield return f;
        }

        p.Moment();
    }

    private static IEnumerable<object?> TutorialHand(ScenarioPlay p)
    {
        var tutorial = p.Find<Tutorial>();
        foreach (var f in Then(StartMatch(p), p.Until(() => tutorial.IsShowing, "the tutorial hand"), p.Seconds(0.7f)))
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

    private static IEnumerable<object?> Wobble(ScenarioPlay p)
    {
        foreach (var f in Then(StartMatch(p), ShootAtBall(p), PlayTurn(p)))
        {
            yield return f;
        }

        p.Moment();
    }

    /// <summary>A portrait box around the first footballer, sized to the screen's height.</summary>
    private static UiRect AroundFirstFootballer(ScenarioPlay p)
    {
        var centre = p.ScreenOf(p.Level.footBallerPlayer[0].Transform.Position + new Vector3(0f, 0.5f, 0f));
        var h = MathF.Round(p.World.Screen.Height * 0.2f);
        var w = MathF.Round(h * 0.75f);
        return new UiRect(centre.X - (w * 0.5f), centre.Y - (h * 0.5f), w, h);
    }
}
