/*
 * Supplies the building blocks that the scripts chain: reaching the match, aiming and shooting,
 * playing a turn, scoring and using power-ups. Each step is a sequence of frames, and a script
 * advances by drawing them one at a time. A shot is a held drag followed by a release; PlayTurn
 * then launches it, and TurnOver or a goal count tells when to go on. Arguments to Then are
 * evaluated before its first frame, so whatever depends on the pitch at that point in the script
 * is read inside Later or an iterator body. Goals are counted through GameManager's static event,
 * with the handler removed in a finally block.
 */
using System.Numerics;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Tools.Scenarios;

/// <summary>The steps the scripts share: reaching the start popup, shots and turns, goals, power-ups handed over.</summary>
internal static partial class ScenarioCatalog
{
    /// <summary>
    /// Runs the steps strictly in order: the second is not enumerated until the first has run out.
    /// The calls that create the steps have all been made by then, so a step must not read changing
    /// state while it is being created.
    /// </summary>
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
        // Both popups are checked so that the next press cannot come while the start popup is
        // still up.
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

        // Looked up only after the tap and three frames, since the list has to be open before its
        // items can be found.
        var list = start.GetComponentInChildren<Dropdown>()?.List ?? throw new ScenarioException("the goal chooser did not open");
        var first = list.FindDeepChild("Item 0") ?? throw new ScenarioException("the goal chooser has no first item");
        foreach (var f in p.Tap(first))
        {
            yield return f;
        }
    }

    /// <summary>
    /// Its active state is the scripts' sign that a new turn can be planned.
    /// </summary>
    private static SceneObject StartTurnButton(ScenarioPlay p) => ScenarioPlay.Child(p.Find<Popup_Game>(), "ButtonTapToStart");

    /// <summary>Presses on the first footballer and pulls back from the ball by <paramref name="pull"/> metres.</summary>
    private static IEnumerable<object?> PullBack(ScenarioPlay p, float pull, int frames) => ScenarioPlay.Later(() =>
    {
        var footballer = p.Level.footBallerPlayer[0];
        var ball = p.Level.GetComponentInChildren<SoftBall>() ?? throw new ScenarioException("the level has no ball");
        var from = footballer.Transform.Position;
        var to = ball.Transform.Position;
        // Height is dropped so the pull stays level. With the footballer at (0, 0, 0), the ball at
        // (0, 0, 3) and a pull of 4, the direction is (0, 0, 1) and the drag ends at (0, 0, -4),
        // so the shot runs towards the ball. The two must differ in X or Z, or there is no
        // direction to normalize.
        var dir = Vector3.Normalize(new Vector3(to.X - from.X, 0f, to.Z - from.Z));
        var grab = p.ScreenOf(from + new Vector3(0f, 0.7f, 0f));
        var drag = p.ScreenOf(new Vector3(from.X, 0f, from.Z) - (dir * pull));
        // Leaves the pointer held; the caller adds p.Release() to shoot, or keeps holding to show
        // the aim.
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
            // Points from the goal to the ball and on past it. With the goal at (0, 0, 10) and the
            // ball at (0, 0, 0), away is (0, 0, -1) and the contact point (0, 0, -0.6), so a
            // footballer sent there pushes the ball towards the goal.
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
        // Counts the player's goals only; one by the bots uses up a turn without bringing the
        // target closer.
        void Count(GoalGateType side) => scored += side == GoalGateType.Player ? 1 : 0;
        var win = p.Find<Popup_LevelWin>();
        var failed = p.Find<Popup_LevelFailed>();
        GameManager.onGoal += Count;
        try
        {
            for (var turn = 0; turn < 12 && scored < goals; turn++)
            {
                // The wait can end on a new turn, a win or a failure, so the state is checked
                // again before shooting: a failure throws, a win adds no steps, and only otherwise
                // is a shot played.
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
            // The event is static, so the handler has to go even when a step throws or the script
            // is dropped midway; otherwise it would go on counting.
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
        // Waiting for the launch keeps a following TurnOver from taking the start button, still up
        // from before the tap, for the end of the turn.
        return Then(p.Tap(StartTurnButton(p)), p.Until(() => level.IsCheckingStop, "the launch"));
    });

    private static IEnumerable<object?> TurnOver(ScenarioPlay p)
    {
        var button = StartTurnButton(p);
        var win = p.Find<Popup_LevelWin>();
        // A winning goal may bring up the win popup instead of another turn, so either one ends
        // the wait.
        return p.Until(() => button.ActiveInHierarchy || win.IsShown, "the end of the turn");
    }

    /// <summary>
    /// Keeps a script alive after its moment, for instance with the pointer still down; it has no
    /// end, so no step chained after it would run.
    /// </summary>
    private static IEnumerable<object?> Forever()
    {
        while (true)
        {
            yield return null;
        }
    }

    /// <summary>Shoots at the ball turn after turn until a goal goes in (the first shot scores on level 1).</summary>
    private static IEnumerable<object?> ScoreAGoal(ScenarioPlay p, Func<bool> done)
    {
        var goals = 0;
        // Counts a goal by either side, unlike ScorePlayerGoals.
        void Count(GoalGateType side) => goals++;
        GameManager.onGoal += Count;
        try
        {
            // Checks done() as well, so a caller can accept another ending: Win passes the win
            // popup's state, and its showing stops further shots.
            for (var turn = 0; turn < 8 && goals == 0 && !done(); turn++)
            {
                // Ends as soon as a goal is counted, perhaps with the turn still running, so
                // callers wait for whatever they need next.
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

    /// <summary>Picks the <paramref name="index"/>-th option (0 based) of the start popup's goal chooser.</summary>
    private static IEnumerable<object?> ChooseGoals(ScenarioPlay p, int index)
    {
        var start = p.Find<Popup_LevelStart>();
        foreach (var f in Then(p.Tap(start, "CountGoal"), p.Frames(3)))
        {
            yield return f;
        }

        var list = start.GetComponentInChildren<Dropdown>()?.List ?? throw new ScenarioException("the goal chooser did not open");
        // An index of 2 looks for "Item 2"; an index beyond the list finds nothing and throws.
        var item = list.FindDeepChild("Item " + index) ?? throw new ScenarioException("the goal chooser has no item " + index);
        foreach (var f in p.Tap(item))
        {
            yield return f;
        }
    }

    private static IEnumerable<object?> UntilWinSettles(ScenarioPlay p)
    {
        var win = p.Find<Popup_LevelWin>();
        // The popup shows before its buttons respond, hence two waits before the short pause.
        return Then(
            p.Until(() => win.IsShown, "the win popup"),
            p.Until(() => win.m_ButtonNextLevel is { Interactable: true }, "the win popup's buttons to wake"),
            p.Seconds(0.3f));
    }

    /// <summary>A power-up handed over and used from the button's own event, as the button would.</summary>
    private static IEnumerable<object?> UseAtOnce(ScenarioPlay p, BusterAction action) => ScenarioPlay.Later(() =>
    {
        // The power-up must be held before the use event is raised. One that needs a target, such
        // as GhostPlayer, still wants a tap on it afterwards, as GhostTheBots does.
        p.Level.busterGiftSpawner!.GiveBuster(action);
        BusterActionManager.OnUseBuster?.Invoke();
        return p.Frames(2);
    });

    /// <summary>A portrait box around the first footballer, sized to the screen's height.</summary>
    private static UiRect AroundFirstFootballer(ScenarioPlay p)
    {
        var centre = p.ScreenOf(p.Level.footBallerPlayer[0].Transform.Position + new Vector3(0f, 0.5f, 0f));
        // On a screen 1000 pixels high the box is 200 high and 150 wide, starting 75 left of and
        // 100 below the centre point.
        var h = MathF.Round(p.World.Screen.Height * 0.2f);
        var w = MathF.Round(h * 0.75f);
        return new UiRect(centre.X - (w * 0.5f), centre.Y - (h * 0.5f), w, h);
    }
}
