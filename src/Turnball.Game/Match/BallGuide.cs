using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Core;

namespace Turnball.Game.Match;

/// <summary>
/// While the player aims, and the aimed footballer's run would meet the ball, a dotted line on the
/// grass fading out along where the ball would head: its first leg and one bounce off a wall. Found as
/// the bots find their shots: the footballer's own capsule swept along the shot, then the ball's sphere
/// swept from where it is struck, mirrored at a "Border". A hint, not a solution: it stops at the first
/// piece, after one bounce and after a few metres.
/// </summary>
public sealed class BallGuide : Component
{
    public FootBallerForce? _aim;

    /// <summary>The dashed line it draws.</summary>
    public Polyline? _line;

    /// <summary>Length of one dash (and of one gap).</summary>
    public float _dash = 0.24f;

    /// <summary>How far along the ball's way the guide goes at most.</summary>
    public float _maxLength = 6f;

    /// <summary>World height of the line.</summary>
    public float _renderPosY = 0.05f;

    /// <summary>The footballer's own way (with <c>GamePlay.aimFootballerPathGuide</c>): a dashed line from it to where its run stops.</summary>
    public Polyline? _pathLine;

    /// <summary>The mark on the grass where the footballer's run meets the ball.</summary>
    public SceneObject? _touchMark;

    private const int MaxPoints = 64;
    private const int MaxPathLegs = 3;
    private const string BorderTag = nameof(TagsEnum.Border);

    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private readonly Vector3[] _corners = new Vector3[3];
    private readonly Vector3[] _pathCorners = new Vector3[MaxPathLegs + 1];

    public bool IsShown => _line != null && _line.PositionCount > 1;

    /// <summary>The footballer's own way is drawn.</summary>
    public bool IsPathShown => _pathLine != null && _pathLine.PositionCount > 1;

    /// <summary>The touch of the ball is marked.</summary>
    public bool IsTouchShown => _touchMark != null && _touchMark.ActiveSelf;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    protected override void OnDisabled() => Clear();

    protected override void OnAfterUpdate()
    {
        var footballer = _aim != null && _aim.IsAimAllowed && _aim.IsPickedForSlider ? _aim.PickedPlayer : null;
        var direction = _aim != null ? _aim.DirectForce : Vector3.Zero;
        var strength = _aim != null ? _aim.CurrentStrength : 0f;
        if (footballer == null || direction == Vector3.Zero || strength <= 0f)
        {
            Clear();
            return;
        }

        if (gamePlay.aimFootballerPathGuide)
        {
            ShowPath(footballer, direction, strength);
            return;
        }

        ClearPath();
        var corners = Trace(footballer, direction, strength, _maxLength, _corners);
        if (corners < 2)
        {
            ClearLine(_line);
            return;
        }

        Draw(_line, _corners, corners);
    }

    /// <summary>The footballer's way, the touch where it meets the ball, and the ball's way from there.</summary>
    private void ShowPath(IAimable footballer, Vector3 direction, float strength)
    {
        var legs = TracePath(footballer, direction, strength, _pathCorners, out var touch, out var ball);
        if (legs < 2)
        {
            Clear();
            return;
        }

        Draw(_pathLine, _pathCorners, legs);
        if (ball == null)
        {
            _touchMark?.SetActive(false);
            ClearLine(_line);
            return;
        }

        if (_touchMark != null)
        {
            _touchMark.SetActive(true);
            _touchMark.Transform.Position = new Vector3(touch.X, _renderPosY, touch.Z);
        }

        var from = _pathCorners[legs - 1];
        var corners = BallWay(ball, touch, from - _pathCorners[legs - 2], _maxLength, _corners);
        if (corners < 2)
        {
            ClearLine(_line);
            return;
        }

        Draw(_line, _corners, corners);
    }

    /// <summary>
    /// Where the aimed footballer's own run goes: its capsule swept along the shot as far as the shot carries
    /// it (the launch speed over the damping), off each wall at half the speed it had there, as it bounces,
    /// up to a few walls. <paramref name="corners"/> gets its start, each wall it turns at and where it stops:
    /// where it meets the ball (<paramref name="ball"/>, touched at <paramref name="touch"/>), another piece,
    /// or where it runs out. Returns the number of corners, 0 when there is nothing to sweep.
    /// </summary>
    public static int TracePath(IAimable footballer, Vector3 direction, float strength, Span<Vector3> corners, out Vector3 touch, out SoftBall? ball)
    {
        ArgumentNullException.ThrowIfNull(footballer);
        touch = default;
        ball = null;
        var piece = footballer.SceneObject;
        var capsule = piece.GetComponent<CapsuleCollider>();
        var body = piece.GetComponent<Body>();
        var dir = new Vector3(direction.X, 0f, direction.Z);
        if (capsule == null || body == null || dir.LengthSquared() < 1e-8f || corners.Length < 2)
        {
            return 0;
        }

        dir = Vector3.Normalize(dir);
        var powerPlayer = piece.GetComponent<PowerPlayer>();
        var power = powerPlayer != null && powerPlayer.power > 0f ? powerPlayer.power : 1f;
        var mass = MathF.Max(body.Mass, 1e-3f);
        var speed = strength * power / mass;
        var damping = body.LinearDamping;
        var r = capsule.Radius;
        var top = MathF.Max(capsule.Height - r, r);
        var s = footballer.Transform.Position;
        corners[0] = s;
        var count = 1;
        while (count < corners.Length)
        {
            var reach = damping > 0f ? speed / damping : 50f;
            if (reach < 0.01f)
            {
                break;
            }

            if (!Casts.CapsuleCast(s + (Vector3.UnitY * r), s + (Vector3.UnitY * top), r, dir, out var hit, reach, Casts.DefaultMask, TriggerMode.Ignore))
            {
                corners[count++] = s + (dir * reach);
                break;
            }

            var at = s + (dir * hit.Distance);
            corners[count++] = at;
            if (hit.SceneObject.GetComponent<SoftBall>() is { } met)
            {
                ball = met;
                touch = hit.Point;
                break;
            }

            var n = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
            if (hit.SceneObject.Tag != BorderTag || n.LengthSquared() < 1e-8f)
            {
                break;
            }

            // Off the wall at half the speed it came in with, as a footballer bounces (a push of half that speed).
            n = Vector3.Normalize(n);
            speed = 0.5f * MathF.Max(speed - (damping * hit.Distance), 0f) / mass;
            dir -= 2f * Vector3.Dot(dir, n) * n;
            s = at + (n * 0.02f);
        }

        return count;
    }

    /// <summary>The ball's way from a touch at <paramref name="touch"/> by a run along <paramref name="run"/>: as <see cref="Trace"/> draws it.</summary>
    private static int BallWay(SoftBall ball, Vector3 touch, Vector3 run, float maxLength, Span<Vector3> corners)
    {
        var centre = ball.Transform.Position;
        var away = new Vector3(centre.X - touch.X, 0f, centre.Z - touch.Z);
        if (away.LengthSquared() < 1e-8f)
        {
            away = new Vector3(run.X, 0f, run.Z);
        }

        if (away.LengthSquared() < 1e-8f)
        {
            return 0;
        }

        return BallLegs(ball, Vector3.Normalize(away), maxLength, corners);
    }

    /// <summary>
    /// Where the ball would head if <paramref name="footballer"/> were shot along <paramref name="direction"/>
    /// with <paramref name="strength"/>: the ball's centre, then the end of each leg (at most one bounce),
    /// written to <paramref name="corners"/>. Returns the number of points, 0 when the run misses the ball.
    /// </summary>
    public static int Trace(IAimable footballer, Vector3 direction, float strength, float maxLength, Span<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(footballer);
        var piece = footballer.SceneObject;
        var capsule = piece.GetComponent<CapsuleCollider>();
        var body = piece.GetComponent<Body>();
        var dir = new Vector3(direction.X, 0f, direction.Z);
        if (capsule == null || body == null || dir.LengthSquared() < 1e-8f || corners.Length < 3)
        {
            return 0;
        }

        dir = Vector3.Normalize(dir);

        // How far the shot carries the footballer: the launch speed over the damping per second.
        var powerPlayer = piece.GetComponent<PowerPlayer>();
        var power = powerPlayer != null && powerPlayer.power > 0f ? powerPlayer.power : 1f;
        var speed = strength * power / MathF.Max(body.Mass, 1e-3f);
        var reach = body.LinearDamping > 0f ? speed / body.LinearDamping : 50f;

        var s = footballer.Transform.Position;
        var r = capsule.Radius;
        var top = MathF.Max(capsule.Height - r, r);
        if (!Casts.CapsuleCast(s + (Vector3.UnitY * r), s + (Vector3.UnitY * top), r, dir, out var hit, reach, Casts.DefaultMask, TriggerMode.Ignore)
            || hit.SceneObject.GetComponent<SoftBall>() is not { } ball)
        {
            return 0;
        }

        // The ball leaves the contact point straight away from it, as a footballer pushes it.
        var centre = ball.Transform.Position;
        var away = new Vector3(centre.X - hit.Point.X, 0f, centre.Z - hit.Point.Z);
        if (away.LengthSquared() < 1e-8f)
        {
            away = dir;
        }

        return BallLegs(ball, Vector3.Normalize(away), maxLength, corners);
    }

    /// <summary>The ball's centre, then the end of each leg of its way along <paramref name="heading"/> (at most one bounce).</summary>
    private static int BallLegs(SoftBall ball, Vector3 heading, float maxLength, Span<Vector3> corners)
    {
        var centre = ball.Transform.Position;
        var radius = BallRadius(ball);
        corners[0] = centre;
        var left = maxLength;
        var count = 1;
        for (var leg = 0; leg < 2 && left > 0.01f; leg++)
        {
            var from = corners[count - 1];
            if (!Casts.SphereCast(from, radius, heading, out var stop, left, Casts.DefaultMask, TriggerMode.Ignore))
            {
                corners[count++] = from + (heading * left);
                break;
            }

            corners[count++] = from + (heading * stop.Distance);
            left -= stop.Distance;
            if (stop.SceneObject.Tag != BorderTag)
            {
                break;
            }

            var n = new Vector3(stop.Normal.X, 0f, stop.Normal.Z);
            if (n.LengthSquared() < 1e-8f)
            {
                break;
            }

            n = Vector3.Normalize(n);
            heading = heading - (2f * Vector3.Dot(heading, n) * n);
        }

        return count;
    }

    private static float BallRadius(SoftBall ball)
    {
        var sphere = ball.GetComponent<SphereCollider>();
        var scale = ball.Transform.LossyScale;
        return (sphere?.Radius ?? 0.3f) * MathF.Max(scale.X, scale.Z);
    }

    /// <summary>Evenly spaced points along the legs, so every other segment is a dash.</summary>
    private void Draw(Polyline? line, Vector3[] legs, int corners)
    {
        if (line == null)
        {
            return;
        }

        // Points every dash length along the whole way, corners included in the walk.
        var n = 0;
        var k = 0;
        var walked = 0f;
        for (var i = 1; i < corners && n < MaxPoints; i++)
        {
            var a = legs[i - 1];
            var b = legs[i];
            var length = Vector3.Distance(a, b);
            if (length < 1e-4f)
            {
                continue;
            }

            var step = (b - a) / length;
            for (; n < MaxPoints; k++)
            {
                var along = (k * _dash) - walked;
                if (along > length)
                {
                    break;
                }

                var p = a + (step * along);
                _points[n++] = new Vector3(p.X, _renderPosY, p.Z);
            }

            walked += length;
        }

        // An even count ends on a dash, not on a gap.
        if ((n & 1) == 1)
        {
            n--;
        }

        line.PositionCount = n;
        for (var i = 0; i < n; i++)
        {
            line.SetPosition(i, _points[i]);
        }
    }

    private void Clear()
    {
        ClearLine(_line);
        ClearPath();
    }

    private void ClearPath()
    {
        ClearLine(_pathLine);
        if (_touchMark != null && _touchMark.ActiveSelf)
        {
            _touchMark.SetActive(false);
        }
    }

    private static void ClearLine(Polyline? line)
    {
        if (line != null && line.PositionCount != 0)
        {
            line.PositionCount = 0;
        }
    }
}
