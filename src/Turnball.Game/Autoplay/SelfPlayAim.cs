using System.Numerics;
using Turnball.Engine.Rendering;
using Turnball.Game.Bots;
using Turnball.Game.Match;

namespace Turnball.Game.Autoplay;

/// <summary>
/// How the self-player aims: plans every footballer's shot at the bots' goal, picks the shortest, and
/// drags it in with the pointer; as a newcomer, with a new player's misses.
/// </summary>
public sealed class SelfPlayAim
{
    /// <summary>A newcomer's share of turns with a plain shot at the ball instead of a planned one.</summary>
    public const float NewcomerPlainShotChance = 0.3f;

    /// <summary>A newcomer's aim is off by up to this many degrees either way.</summary>
    public const float NewcomerAimErrorDegrees = 8f;

    /// <summary>A newcomer pulls back between this share of the longest pull and all of it.</summary>
    public const float NewcomerLeastPull = 0.5f;

    private readonly SelfPlayPointer _pointer;
    private readonly SelfPlayPitch _pitch;
    private Util.FastRandom? _newcomerRandom;

    public SelfPlayAim(SelfPlayPointer pointer, SelfPlayPitch pitch)
    {
        _pointer = pointer;
        _pitch = pitch;
    }

    /// <summary>How the shots are aimed; the planner unless asked otherwise.</summary>
    public PlayerProfile Profile { get; set; } = PlayerProfile.Planner;

    /// <summary>The newcomer's own numbers, made only when a newcomer plays, so a planner's run draws no seed for them.</summary>
    private Util.FastRandom NewcomerRandom => _newcomerRandom ??= new Util.FastRandom();

    /// <summary>Plans every footballer's shot at the bots' goal and drags the shortest one in.</summary>
    public bool AimBestShot()
    {
        var level = _pitch.Level!;
        var ball = _pitch.Ball!;
        var goal = _pitch.BotsGoal != null ? _pitch.BotsGoal.Position : ball.Transform.Position + Vector3.UnitZ;
        var footballers = level.footBallerPlayer;
        FootBallPlayer? shooter = null;
        var best = PlanResult.Failed;
        for (var i = 0; i < footballers.Count; i++)
        {
            var f = footballers[i];
            if (f == null || !f.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var plan = PlayerShotPlanner.Plan(f, ball, goal);
            if (plan.Found && (!best.Found || plan.Length < best.Length))
            {
                best = plan;
                shooter = f;
            }
        }

        var direction = best.Direction;
        var newcomer = Profile == PlayerProfile.Newcomer;
        var random = newcomer ? NewcomerRandom : null;
        if (random != null && random.GetFloat() < NewcomerPlainShotChance)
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
            // No clean shot: the footballer nearest the ball runs at the ball's far side from the goal.
            shooter = SelfPlayPitch.Nearest(footballers, ball.Transform.Position);
            if (shooter == null)
            {
                return false;
            }

            var behind = ball.Transform.Position - (SelfPlayPitch.Flat(goal - ball.Transform.Position) * ball.Radius);
            direction = SelfPlayPitch.Flat(behind - shooter.Transform.Position);
        }

        var pullShare = 1f;
        if (random != null)
        {
            direction = Turned(direction, random.Range(-NewcomerAimErrorDegrees, NewcomerAimErrorDegrees));
            pullShare = random.Range(NewcomerLeastPull, 1f);
        }

        return QueueAim(shooter, direction, pullShare);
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
        var pull = MatchConfig.GamePlay.maxDistanceForce * Math.Clamp(pullShare, 0.1f, 1f);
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
