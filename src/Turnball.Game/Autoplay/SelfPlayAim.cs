using System.Numerics;
using Turnball.Engine.Rendering;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Autoplay;

/// <summary>
/// How the self-player aims: plans every footballer's shot at the bots' goal, picks the shortest, and
/// drags it in with the pointer; as a newcomer, with a new player's misses.
/// </summary>
public sealed class SelfPlayAim
{
    private readonly SelfPlayPointer _pointer;
    private readonly SelfPlayPitch _pitch;
    private Util.FastRandom? _newcomerRandom;
    private readonly SelfPlayRoute _route = new(forBall: false);
    private readonly SelfPlayRoute _ballRoute = new(forBall: true);

    // The last shot, and the ball as it was for it: a shot that did not move the ball is not aimed again.
    private FootBallPlayer? _lastShooter;
    private Vector3 _lastShot;
    private Vector3 _lastShotBall;
    private int _lastShotResets;
    private float _lastShotGap;

    public SelfPlayAim(SelfPlayPointer pointer, SelfPlayPitch pitch)
    {
        _pointer = pointer;
        _pitch = pitch;
    }

    /// <summary>How the shots are aimed; the planner unless asked otherwise.</summary>
    public PlayerProfile Profile { get; set; } = PlayerProfile.Planner;

    /// <summary>The newcomer's own numbers, made only when a newcomer plays, so a planner's run draws no seed for them.</summary>
    private Util.FastRandom NewcomerRandom => _newcomerRandom ??= new Util.FastRandom(Util.GameRandom.SeedFor("newcomer aim"));

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    /// <summary>
    /// Game seconds to think before this turn's aim: none for the planner, for a newcomer a draw between the
    /// configured least and most.
    /// </summary>
    public float Hesitation()
    {
        if (Profile != PlayerProfile.Newcomer || gamePlay.newcomerMostHesitation <= 0f)
        {
            return 0f;
        }

        return NewcomerRandom.Range(gamePlay.newcomerLeastHesitation, gamePlay.newcomerMostHesitation);
    }

    /// <summary>Plans every footballer's shot at the bots' goal and drags the shortest one in.</summary>
    public bool AimBestShot()
    {
        var level = _pitch.Level!;
        var ball = _pitch.Ball!;
        var goal = _pitch.BotsGoal != null ? _pitch.BotsGoal.Position : ball.Transform.Position + Vector3.UnitZ;
        var footballers = level.footBallerPlayer;
        FootBallPlayer? shooter = null;
        var best = PlanResult.Failed;
        var ballAt = ball.Transform.Position;

        // Last turn's shot left the ball where it was (and no goal put it back there): another shot, or another footballer's.
        var gp = MatchConfig.GamePlay;
        var stuck = _lastShooter != null && _lastShooter.SceneObject.ActiveInHierarchy && ball.ResetCount == _lastShotResets
            && Ground(ballAt, _lastShotBall) < gp.stuckBallDistance
            && Ground(_lastShooter.Transform.Position, ballAt) > _lastShotGap - gp.stuckShooterCloser;
        // Blocks between the ball and the goal: it is driven on along its way round them instead.
        _ = _ballRoute.BallAim(level, ball, goal, out var aim);
        for (var i = 0; i < footballers.Count; i++)
        {
            var f = footballers[i];
            if (f == null || !f.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var plan = PlayerShotPlanner.Plan(f, ball, aim, stuck && f == _lastShooter ? _lastShot : Vector3.Zero);
            if (plan.Found && (!best.Found || plan.Length < best.Length))
            {
                best = plan;
                shooter = f;
            }
        }

        var direction = best.Direction;
        var newcomer = Profile == PlayerProfile.Newcomer;
        var random = newcomer ? NewcomerRandom : null;
        if (random != null && random.GetFloat() < gamePlay.newcomerPlainShotChance)
        {
            // No plan at all: the footballer nearest the ball just shoots at it.
            shooter = SelfPlayPitch.Nearest(footballers, ball.Transform.Position);
            if (shooter == null)
            {
                return false;
            }

            direction = SelfPlayPitch.Flat(ball.Transform.Position - shooter.Transform.Position);
        }
        else if (shooter == null)
        {
            // No clean shot: the footballer nearest the ball runs at the ball's far side from the goal; when a wall
            // stands between, the one with the shortest way round the walls runs along it instead.
            shooter = SelfPlayPitch.Nearest(footballers, ball.Transform.Position);
            if (shooter == null)
            {
                return false;
            }

            var behind = ball.Transform.Position - (SelfPlayPitch.Flat(goal - ball.Transform.Position) * ball.Radius);
            direction = SelfPlayPitch.Flat(behind - shooter.Transform.Position);
            if (_route.Detoured(level, shooter, ball) && _route.RunRound(level, footballers, ball, behind, null, out var runner, out var run))
            {
                shooter = runner!;
                direction = run;
            }
        }

        if (stuck && (!best.Found || (shooter == _lastShooter && PlayerShotPlanner.IsSame(direction, _lastShot))))
        {
            // No clean shot at the goal, and last turn's left the ball where it is: free it first, with
            // a planned shot that drives it anywhere else, from whichever footballer has one.
            if (FreeShot(footballers, ball, out var freer, out var freeing))
            {
                shooter = freer!;
                direction = freeing;
            }
            else if (_route.RunRound(level, footballers, ball, ballAt, shooter, out var runner, out var run))
            {
                // Nobody has a shot at it: another footballer goes round the walls to it.
                shooter = runner!;
                direction = run;
            }
            else if (NearestOther(footballers, ballAt, shooter!) is { } other)
            {
                shooter = other;
                direction = SelfPlayPitch.Flat(ballAt - other.Transform.Position);
            }
            else
            {
                direction = Turned(direction, (gp.freeShotMinDegrees + gp.freeShotMaxDegrees) * 0.5f);
            }
        }

        _lastShooter = shooter;
        _lastShot = direction;
        _lastShotBall = ballAt;
        _lastShotResets = ball.ResetCount;
        _lastShotGap = Ground(shooter.Transform.Position, ballAt);

        var pullShare = 1f;
        if (random != null)
        {
            direction = Turned(direction, random.Range(-gamePlay.newcomerAimErrorDegrees, gamePlay.newcomerAimErrorDegrees));
            pullShare = random.Range(gamePlay.newcomerLeastPull, 1f);
        }

        return QueueAim(shooter, direction, pullShare);
    }

    /// <summary>
    /// The ways a stuck ball is driven out: across the pitch either way, back, on, and the four between, which
    /// slide a ball resting against a block or wall along it (the footballer, wider than the ball, often cannot
    /// get square behind it there).
    /// </summary>
    private static readonly Vector3[] FreeingWays =
    [
        Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitZ,
        Vector3.Normalize(new Vector3(1f, 0f, 1f)), Vector3.Normalize(new Vector3(-1f, 0f, 1f)),
        Vector3.Normalize(new Vector3(1f, 0f, -1f)), Vector3.Normalize(new Vector3(-1f, 0f, -1f)),
    ];

    /// <summary>
    /// The shortest planned shot of any footballer that drives the ball across the pitch, back, on or between, but
    /// not last turn's shot again: what moves a ball that every shot at the goal leaves where it is.
    /// </summary>
    private bool FreeShot(IReadOnlyList<FootBallPlayer> footballers, SoftBall ball, out FootBallPlayer? shooter, out Vector3 direction)
    {
        shooter = null;
        direction = Vector3.Zero;
        var best = PlanResult.Failed;
        var at = ball.Transform.Position;
        for (var i = 0; i < footballers.Count; i++)
        {
            var f = footballers[i];
            if (f == null || !f.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            foreach (var way in FreeingWays)
            {
                var plan = PlayerShotPlanner.Plan(f, ball, at + (way * 10f), f == _lastShooter ? _lastShot : Vector3.Zero);
                if (plan.Found && (!best.Found || plan.Length < best.Length))
                {
                    best = plan;
                    shooter = f;
                }
            }
        }

        direction = best.Direction;
        return best.Found;
    }

    private static float Ground(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>A new level: no shot of the last one counts.</summary>
    public void ForgetLastShot()
    {
        _lastShooter = null;
        _route.Forget();
        _ballRoute.Forget();
    }

    /// <summary>The active footballer nearest the point other than <paramref name="not"/>, or null.</summary>
    private static FootBallPlayer? NearestOther(IReadOnlyList<FootBallPlayer> footballers, Vector3 point, FootBallPlayer not)
    {
        FootBallPlayer? best = null;
        var bestD = float.MaxValue;
        for (var i = 0; i < footballers.Count; i++)
        {
            var f = footballers[i];
            if (f == null || f == not || !f.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = Ground(point, f.Transform.Position);
            if (d < bestD)
            {
                (best, bestD) = (f, d);
            }
        }

        return best;
    }

    /// <summary>A ground direction turned about the vertical by some degrees.</summary>
    private static Vector3 Turned(Vector3 direction, float degrees)
    {
        var a = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(a);
        return SelfPlayPitch.Flat(new Vector3((direction.X * cos) + (direction.Z * sin), 0f, (direction.Z * cos) - (direction.X * sin)));
    }

    /// <summary>
    /// Press on the footballer, drag back along the shot by <paramref name="pullShare"/> of the longest pull
    /// (or less, as far as the pitch and the screen allow), release.
    /// </summary>
    private bool QueueAim(FootBallPlayer shooter, Vector3 direction, float pullShare)
    {
        var cam = Camera.Main;
        if (cam == null || direction == Vector3.Zero || shooter.Body == null)
        {
            return false;
        }

        var press = SelfPlayPointer.ScreenOf(cam, shooter.PosCenterMass);
        if (!_pointer.OnTouchArea(press))
        {
            return false;
        }

        var pos = shooter.Transform.Position;
        var flat = new Vector3(pos.X, 0f, pos.Z);
        // Never shorter than the shortest pull tried below, or a short one would find no release point at all.
        var pull = MathF.Max(1f, MatchConfig.GamePlay.maxDistanceForce * Math.Clamp(pullShare, 0.1f, 1f));
        Vector2 release = default;
        var found = false;
        for (; pull >= 1f; pull -= 0.5f)
        {
            var ground = flat - (direction * pull);
            release = SelfPlayPointer.ScreenOf(cam, ground);
            if (_pointer.OnScreen(release) && SelfPlayPointer.GroundUnder(cam, release, ground))
            {
                found = true;
                break;
            }
        }

        if (!found)
        {
            return false;
        }

        _pointer.QueueDrag(press, release);
        return true;
    }
}
