using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Turnball.Engine.Physics;

/// <summary>
/// Contacts between bodies that cannot move up or down. A contact that pushes along the vertical between
/// two such bodies cannot be met by moving them; the solver then turns the tiny level part of the normal
/// into a huge level speed (a footballer put down on the ball flew 12 m in one step). Such pairs are
/// pushed apart across the plane only.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>A normal closer to the vertical than this (its level part shorter) counts as steep.</summary>
    internal const float SteepNormal = 0.5f;

    /// <summary>Static, or dynamic with its height locked.</summary>
    private static bool MovesInPlane(RigidBody body) =>
        body.MotionType == MotionType.Static
        || (body.MotionType == MotionType.Dynamic && (body.AllowedMotion & MotionAxes.LinearY) == 0);

    /// <summary>
    /// Rewrites a contact between bodies that stay at their heights so that it acts level; false when it
    /// cannot act at all (one rests above the other, or a static shape meets a piece from above or below).
    /// </summary>
    private static bool KeepLevel(ColliderShape a, ColliderShape b, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var bodyA = a.RigidBody!;
        var bodyB = b.RigidBody!;
        if (!MovesInPlane(bodyA) || !MovesInPlane(bodyB))
        {
            return true;
        }

        var n = (Vector3)normal;
        var level = new Vector3(n.X, 0f, n.Z);
        var length = level.Length();
        if (length >= SteepNormal)
        {
            normal = level / length;
            penetration = Vector3.Dot((Vector3)pointA - (Vector3)pointB, (Vector3)normal);
            return true;
        }

        // Steep against something static (the ground, a roof): nothing in the plane to do.
        if (bodyA.MotionType == MotionType.Static || bodyB.MotionType == MotionType.Static)
        {
            return false;
        }

        // Two pieces one inside the other: apart along the line between their centres, by how far
        // they overlap across the plane, at a height both share.
        var bandLow = MathF.Max(Support(a, -Vector3.UnitY).Y, Support(b, -Vector3.UnitY).Y);
        var bandHigh = MathF.Min(Support(a, Vector3.UnitY).Y, Support(b, Vector3.UnitY).Y);
        if (bandHigh <= bandLow)
        {
            return false;
        }

        var dir = LevelDirection(a, b);
        var onA = Support(a, dir);
        var onB = Support(b, -dir);
        var overlap = Vector3.Dot(onA - onB, dir);
        if (overlap <= 0f)
        {
            return false;
        }

        var y = 0.5f * (bandLow + bandHigh);
        pointA = new Vector3(onA.X, y, onA.Z);
        pointB = new Vector3(onB.X, y, onB.Z);
        normal = dir;
        penetration = overlap;
        return true;
    }

    /// <summary>From A's centre towards B's across the plane; when they stand on one spot, a fixed choice.</summary>
    private static Vector3 LevelDirection(ColliderShape a, ColliderShape b)
    {
        var d = b.WorldCenter - a.WorldCenter;
        d.Y = 0f;
        var length = d.Length();
        if (length > 1e-4f)
        {
            return d / length;
        }

        // Same spot: part them the way they were already going apart, else along x.
        var v = (Vector3)b.RigidBody!.Velocity - (Vector3)a.RigidBody!.Velocity;
        v.Y = 0f;
        length = v.Length();
        return length > 1e-4f ? v / length : Vector3.UnitX;
    }

    /// <summary>The shape's farthest point along a world direction, in world space.</summary>
    private static Vector3 Support(ColliderShape shape, Vector3 direction)
    {
        var body = shape.RigidBody!;
        Quaternion rot = body.Orientation;
        JVector local = Vector3.Transform(direction, Quaternion.Conjugate(rot));
        shape.SupportMap(local, out var s);
        return (Vector3)body.Position + Vector3.Transform((Vector3)s, rot);
    }
}
