using System.Numerics;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Autoplay;

/// <summary>
/// Watches the self-playing game for broken rules: a piece whose pose or velocity is not a number or
/// infinite, a piece outside the pitch walls (seen here or put back by the level's pitch guard), a turn
/// that does not settle, a turn that ends with the ball in a goal and no goal given, a footballer or bot
/// resting inside a goal, a ball that no turn has moved for <see cref="MaxTurnsBallUnmoved"/> turns, a ball the
/// pitch guard found out of every piece's reach. Each kind is logged as an error once per level load and
/// counted in the player's <see cref="AutoplayStats.Problems"/>.
/// </summary>
public sealed class MatchWatch : Component
{
    /// <summary>A turn still running after this many game seconds has failed to settle.</summary>
    public static double MaxTurnSeconds => MatchConfig.GamePlay.selfPlayTurnLimitSeconds;

    /// <summary>Slack beyond the walls before a piece counts as outside (half a wall's thickness).</summary>
    public static float WallSlack => MatchConfig.GamePlay.selfPlayWallSlack;

    /// <summary>A ball in the same spot at the end of this many turns in a row is stuck: every shot at it misses or is blocked.</summary>
    public static int MaxTurnsBallUnmoved => MatchConfig.GamePlay.selfPlayBallUnmovedTurns;

    /// <summary>How far the ball must have moved over a turn to count as moved, in metres.</summary>
    public static float BallMovedDistance => MatchConfig.GamePlay.selfPlayBallMovedDistance;

    private readonly List<Body> _bodies = new();
    private readonly List<GoalGates> _goals = new();
    private readonly Action<Body, Vector3> _onReturned;
    private readonly Action<GoalGateType> _onGoal;
    private SoftBall? _ball;
    private bool _goalThisTurn;
    private AutoPlayer? _player;
    private Level? _level;
    private PitchGuard? _guard;
    private Vector2 _halfExtents;
    private bool _hasExtents;
    private bool _reportedBadNumber;
    private bool _reportedOutside;
    private bool _reportedLongTurn;
    private bool _reportedGoalNotGiven;
    private bool _reportedInNet;
    private bool _reportedUnmoved;
    private bool _reportedStranded;
    private readonly Action _onStranded;
    private Vector3 _ballAtLastStop;
    private bool _hasBallAtLastStop;
    private int _turnsUnmoved;

    /// <summary>
    /// The inside of a level's walls, as half extents on its local x and z (goals included); null or
    /// a non-positive answer skips the bounds check for that level. Set by whoever builds the scene.
    /// </summary>
    public Func<Level, Vector2>? PitchHalfExtents { get; set; }

    public MatchWatch()
    {
        _onReturned = OnPieceReturned;
        _onGoal = OnGoal;
        _onStranded = OnBallStranded;
    }

    /// <summary>Adds the watch next to <paramref name="player"/>.</summary>
    public static MatchWatch AddTo(AutoPlayer player, Func<Level, Vector2>? pitchHalfExtents)
    {
        ArgumentNullException.ThrowIfNull(player);
        var watch = player.SceneObject.AddComponent<MatchWatch>();
        watch.PitchHalfExtents = pitchHalfExtents;
        watch._player = player;
        return watch;
    }

    protected override void OnEnabled()
    {
        LevelManager.OnLevelReady += OnLevelReady;
        GameManager.onLevelPlay += OnLevelPlay;
        GameManager.onGoal += _onGoal;
        GameManager.onLevelStop += OnLevelStop;
    }

    protected override void OnDisabled()
    {
        LevelManager.OnLevelReady -= OnLevelReady;
        GameManager.onLevelPlay -= OnLevelPlay;
        GameManager.onGoal -= _onGoal;
        GameManager.onLevelStop -= OnLevelStop;
        UseGuard(null);
    }

    private void OnLevelPlay() => _goalThisTurn = false;

    private void OnGoal(GoalGateType scorer)
    {
        _ = scorer;
        _goalThisTurn = true;
    }

    /// <summary>
    /// At the end of a turn: no footballer or bot stands in a goal, the ball has moved within the last
    /// turns, and a ball resting over a goal line between the posts has scored.
    /// </summary>
    private void OnLevelStop()
    {
        if (_ball == null || _guard == null || _level == null || !_ball.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        CheckNets();
        CheckBallMoved();
        if (_goalThisTurn)
        {
            return;
        }

        var centre = _ball.Transform.Position;
        for (var i = 0; i < _goals.Count; i++)
        {
            var local = _goals[i].Transform.InverseTransformPoint(centre);
            if (local.Z > 0f && MathF.Abs(local.X) < _guard.GoalHalfWidth)
            {
                Report(ref _reportedGoalNotGiven, $"the ball of {_level!.SceneObject.Name} rests {local.Z:0.00} m behind the line of {_goals[i].SceneObject.Name} between the posts (x {local.X:0.00}) and no goal was given.");
            }
        }
    }

    /// <summary>A footballer or bot whose centre is over a goal line between the posts rests inside that goal.</summary>
    private void CheckNets()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body == null || !body.SceneObject.ActiveInHierarchy || body.SceneObject.GetComponent<SoftBall>() != null
                || (body.SceneObject.GetComponent<FootBallPlayer>() == null && body.SceneObject.GetComponent<Bots.Bot>() == null))
            {
                continue;
            }

            for (var g = 0; g < _goals.Count; g++)
            {
                var local = _goals[g].Transform.InverseTransformPoint(body.Transform.Position);
                if (local.Z > 0f && MathF.Abs(local.X) < _guard!.GoalHalfWidth)
                {
                    Report(ref _reportedInNet, $"{body.SceneObject.Name} of {_level!.SceneObject.Name} rests inside {_goals[g].SceneObject.Name}, {local.Z:0.00} m behind its line (x {local.X:0.00}).");
                }
            }
        }
    }

    /// <summary>A ball no turn has moved for <see cref="MaxTurnsBallUnmoved"/> turns: the shots at it go nowhere.</summary>
    private void CheckBallMoved()
    {
        var at = _ball!.Transform.Position;
        if (_hasBallAtLastStop && Vector3.Distance(at, _ballAtLastStop) < BallMovedDistance)
        {
            _turnsUnmoved++;
            if (_turnsUnmoved >= MaxTurnsBallUnmoved)
            {
                Report(ref _reportedUnmoved, $"the ball of {_level!.SceneObject.Name} has not moved for {_turnsUnmoved} turns, at ({at.X:0.00}, {at.Z:0.00}).");
            }
        }
        else
        {
            _turnsUnmoved = 0;
        }

        _ballAtLastStop = at;
        _hasBallAtLastStop = true;
    }

    /// <summary>The pitch guard put back a ball out of every piece's reach: the match went on, but the ball was stuck.</summary>
    private void OnBallStranded()
    {
        if (_level != null)
        {
            Report(ref _reportedStranded, $"the ball of {_level.SceneObject.Name} was out of every piece's reach and untouched for {MatchConfig.GamePlay.ballStrandedTurns} turns; it was put back on the centre spot.");
        }
    }

    private void OnLevelReady()
    {
        _bodies.Clear();
        _level = LevelManager.IsInstanceNull ? null : LevelManager.Instance.CurrentLevel;
        UseGuard(_level != null ? _level.GetComponent<PitchGuard>() : null);
        _reportedBadNumber = _reportedOutside = _reportedLongTurn = _reportedGoalNotGiven = false;
        _reportedInNet = _reportedUnmoved = _reportedStranded = false;
        _hasBallAtLastStop = false;
        _turnsUnmoved = 0;
        _hasExtents = false;
        _goals.Clear();
        _ball = null;
        if (_level == null)
        {
            return;
        }

        _goals.AddRange(_level.GetComponentsInChildren<GoalGates>(includeInactive: true));
        _ball = _level.GetComponentInChildren<SoftBall>(includeInactive: true);

        _bodies.AddRange(_level.GetComponentsInChildren<Body>(includeInactive: true));
        if (PitchHalfExtents is { } extents)
        {
            _halfExtents = extents(_level);
            _hasExtents = _halfExtents.X > 0 && _halfExtents.Y > 0;
        }
    }

    protected override void OnAfterUpdate()
    {
        if (_level == null)
        {
            if (!LevelManager.IsInstanceNull && LevelManager.Instance.CurrentLevel != null)
            {
                OnLevelReady();
            }

            return;
        }

        var root = _level.Transform;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body == null || !body.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var pos = body.Transform.Position;
            if (!Finite(pos) || !Finite(body.Velocity) || !Finite(body.AngularVelocity) || !Finite(body.Transform.Rotation))
            {
                Report(ref _reportedBadNumber, $"{body.SceneObject.Name} of {_level.SceneObject.Name} has a pose or velocity that is not a finite number (position {pos}, velocity {body.Velocity}).");
                continue;
            }

            if (_hasExtents)
            {
                var local = root.InverseTransformPoint(pos);
                if (MathF.Abs(local.X) > _halfExtents.X + WallSlack || MathF.Abs(local.Z) > _halfExtents.Y + WallSlack || local.Y < -0.5f)
                {
                    Report(ref _reportedOutside, $"{body.SceneObject.Name} of {_level.SceneObject.Name} left the pitch: at {local} inside walls of half size {_halfExtents}.");
                }
            }
        }

        if (_player != null && _player.TurnAge > MaxTurnSeconds)
        {
            Report(ref _reportedLongTurn, $"A turn of {_level.SceneObject.Name} has not settled after {MaxTurnSeconds:0} game seconds.");
        }
    }

    private void UseGuard(PitchGuard? guard)
    {
        if (_guard != null)
        {
            _guard.PieceReturned -= _onReturned;
            _guard.BallStranded -= _onStranded;
        }

        _guard = guard;
        if (_guard != null)
        {
            _guard.PieceReturned += _onReturned;
            _guard.BallStranded += _onStranded;
        }
    }

    /// <summary>The game put a piece back on the pitch: it had left it, which is a broken rule all the same.</summary>
    private void OnPieceReturned(Body body, Vector3 where)
    {
        if (_level != null)
        {
            Report(ref _reportedOutside, $"{body.SceneObject.Name} of {_level.SceneObject.Name} left the pitch: at {where} inside walls of half size {_halfExtents}.");
        }
    }

    private void Report(ref bool reported, string message)
    {
        if (reported)
        {
            return;
        }

        reported = true;
        if (_player != null)
        {
            _player.Stats.Problems++;
        }

        Log.Error("Match watch: " + message);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
