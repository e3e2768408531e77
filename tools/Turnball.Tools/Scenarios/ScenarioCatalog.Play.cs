using System.Numerics;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Replay;

namespace Turnball.Tools.Scenarios;

/// <summary>The scripted visits of play itself: aiming, the turn, goals and their replays, the hidden ball, the wobble.</summary>
internal static partial class ScenarioCatalog
{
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

    private static IEnumerable<object?> Wobble(ScenarioPlay p)
    {
        foreach (var f in Then(StartMatch(p), ShootAtBall(p), PlayTurn(p)))
        {
            yield return f;
        }

        p.Moment();
    }
}
