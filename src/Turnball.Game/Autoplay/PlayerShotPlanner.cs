using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Autoplay;

/// <summary>
/// The bots' goal search, turned around for one of the player's footballers: sweep the footballer's
/// own capsule straight at the ball, then off one wall, then off two, and keep the shortest path that
/// meets the ball on the side away from the bots' goal. Allocates nothing.
/// </summary>
public static class PlayerShotPlanner
{
    private const string BorderTag = nameof(TagsEnum.Border);
    private const float Deg2Rad = 0.017453292f;

    private static GamePlayVariablesEditor gamePlay => MatchConfig.GamePlay;

    /// <summary>The best shot for <paramref name="footballer"/> that drives the ball at <paramref name="goal"/>, or <see cref="PlanResult.Failed"/>.</summary>
    public static PlanResult Plan(FootBallPlayer footballer, SoftBall ball, Vector3 goal) => Plan(footballer, ball, goal, Vector3.Zero);

    /// <summary>
    /// As <see cref="Plan(FootBallPlayer, SoftBall, Vector3)"/>, leaving out shots along <paramref name="avoid"/>
    /// (within the configuration's <c>sameShotDegrees</c>): the one that did not move the ball last turn. Zero avoids nothing.
    /// </summary>
    public static PlanResult Plan(FootBallPlayer footballer, SoftBall ball, Vector3 goal, Vector3 avoid)
    {
        ArgumentNullException.ThrowIfNull(footballer);
        ArgumentNullException.ThrowIfNull(ball);
        if (footballer._collider is not CapsuleCollider capsule)
        {
            return PlanResult.Failed;
        }

        var ballPos = ball.Transform.Position;
        var g = Flat(goal - ballPos);
        if (g == Vector3.Zero)
        {
            return PlanResult.Failed;
        }

        var r = ball.Radius;
        var posInBall = ballPos - (g * r);
        var posToShot = ballPos - (g * (r + capsule.Radius));
        var from = footballer.Transform.Position;

        var best = Direct(capsule, from, posInBall, posToShot);
        if (best.Found && !IsSame(best.Direction, avoid))
        {
            return best;
        }

        best = PlanResult.Failed;
        var rays = gamePlay.numberOfRays;
        for (var i = 0; i < rays; i++)
        {
            var probe = Probe(i, rays);
            if (IsSame(probe, avoid))
            {
                continue;
            }

            var plan = Ricochet(capsule, from, probe, posInBall, bounces: 1);
            if (!plan.Found)
            {
                plan = Ricochet(capsule, from, probe, posInBall, bounces: 2);
            }

            if (plan.Found && (!best.Found || plan.Length < best.Length))
            {
                best = plan;
            }
        }

        return best;
    }

    /// <summary>
    /// A straight run onto the ball. Unlike the bots' check, the run must also reach the ball before any
    /// other piece, so a footballer never plans through a bot standing in the way.
    /// </summary>
    private static PlanResult Direct(CapsuleCollider capsule, Vector3 from, Vector3 posInBall, Vector3 posToShot)
    {
        var d = Flat(posToShot - from);
        if (d == Vector3.Zero)
        {
            return PlanResult.Failed;
        }

        if (!Sweep(capsule, from, d, gamePlay.ballLayer, out var hit)
            || Distance(posInBall, hit.Point) > gamePlay.normalDistancePointInBall)
        {
            return PlanResult.Failed;
        }

        if (Sweep(capsule, from, d, Casts.DefaultMask & ~gamePlay.groundLayer, out var first) && first.Distance + 0.01f < hit.Distance)
        {
            return PlanResult.Failed;
        }

        return new PlanResult(d, Distance(posInBall, from));
    }

    /// <summary>
    /// Off one or two walls, then onto the ball at <paramref name="posInBall"/>. Each leg starts where the
    /// footballer's centre is when it meets the wall (a radius off it, not on the wall's face), and the last leg
    /// must meet the ball before any other piece or wall: a block between the last wall and the ball stops the run.
    /// </summary>
    private static PlanResult Ricochet(CapsuleCollider capsule, Vector3 from, Vector3 probe, Vector3 posInBall, int bounces)
    {
        var origin = from;
        var dir = probe;
        var length = 0f;
        for (var b = 0; b < bounces; b++)
        {
            if (!Sweep(capsule, origin, dir, Casts.DefaultMask, out var wall) || !wall.Collider.SceneObject.CompareTag(BorderTag))
            {
                return PlanResult.Failed;
            }

            length += wall.Distance;
            origin += Flat(dir) * wall.Distance;
            dir = Flat(Vector3.Reflect(dir, wall.Normal));
            if (dir == Vector3.Zero)
            {
                return PlanResult.Failed;
            }
        }

        if (!Sweep(capsule, origin, dir, gamePlay.ballLayer, out var ballHit)
            || Distance(posInBall, ballHit.Point) > gamePlay.normalDistancePointInBall)
        {
            return PlanResult.Failed;
        }

        if (Sweep(capsule, origin, dir, Casts.DefaultMask & ~gamePlay.groundLayer, out var first)
            && first.Distance + 0.01f < ballHit.Distance)
        {
            return PlanResult.Failed;
        }

        return new PlanResult(probe, length + ballHit.Distance);
    }

    /// <summary>
    /// Sweeps the footballer's upright capsule from <paramref name="start"/> (on the ground) along the pitch.
    /// Goal and gift volumes are passed through: the ball and the pieces roll through them too.
    /// </summary>
    private static bool Sweep(CapsuleCollider capsule, Vector3 start, Vector3 direction, int mask, out RaycastHit hit)
    {
        var s = new Vector3(start.X, capsule.Transform.Position.Y, start.Z);
        var r = capsule.Radius;
        var h = capsule.Height;
        return Casts.CapsuleCast(s + (r * Vector3.UnitY), s + ((h - r) * Vector3.UnitY), r, direction, out hit, float.MaxValue, mask, TriggerMode.Ignore);
    }

    /// <summary>Probe i of n, evenly around the circle from +x towards +z.</summary>
    private static Vector3 Probe(int i, int n)
    {
        var theta = i * Deg2Rad * (360f / n);
        return new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
    }

    /// <summary>Whether two ground directions are the same shot (never for a zero one).</summary>
    public static bool IsSame(Vector3 a, Vector3 b)
    {
        var fa = Flat(a);
        var fb = Flat(b);
        return fa != Vector3.Zero && fb != Vector3.Zero && Vector3.Dot(fa, fb) > MathF.Cos(gamePlay.sameShotDegrees * Deg2Rad);
    }

    private static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        var length = f.Length();
        return length > 0.00001f ? f / length : Vector3.Zero;
    }

    private static float Distance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
