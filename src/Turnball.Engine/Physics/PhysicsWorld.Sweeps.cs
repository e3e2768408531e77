using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Turnball.Engine.Physics;

/// <summary>
/// Sphere and capsule sweeps. Candidates come from a bounding-box pass and are tested nearest first, so
/// usually one exact test decides. The common case of the game (an upright piece swept along the pitch
/// against upright boxes, balls and pieces) is solved in closed form; anything else goes to Jitter.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Sized for a crowded pitch at once, so a sweep that meets more shapes than any before does not grow it mid-play.
    private readonly List<Candidate> _candidates = new(64);
    private readonly SphereShape _castSphere = new(1f);
    private readonly CapsuleShape _castCapsule = new(1f, 1f);

    /// <summary>
    /// On (the default), sweeps of upright pieces against upright boxes, balls and pieces are solved in
    /// closed form; off sends every sweep through Jitter's general one, slower, to check the two agree.
    /// </summary>
    public bool ClosedFormSweeps { get; set; } = true;

    /// <summary>Sweeps the capsule around a (sphere when a equals b) of radius r along the unit direction d.</summary>
    private bool Sweep(Vector3 a, Vector3 b, float r, Vector3 d, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var center = 0.5f * (a + b);
        var extents = (0.5f * Vector3.Abs(b - a)) + new Vector3(r);
        var upright = MathF.Abs(b.X - a.X) < 1e-6f && MathF.Abs(b.Z - a.Z) < 1e-6f;
        var flat = MathF.Abs(d.Y) < 1e-6f;

        _candidates.Clear();
        foreach (var shape in _allShapes)
        {
            if (!Accepts(shape) || shape.RigidBody is null)
            {
                continue;
            }

            var box = shape.WorldBoundingBox;
            if (EnterBox(center, d, (Vector3)box.Min - extents, (Vector3)box.Max + extents, out var entry) && entry <= maxDistance)
            {
                InsertSorted(new Candidate(entry, shape));
            }
        }

        var best = maxDistance;
        var found = false;
        foreach (var candidate in _candidates)
        {
            if (found && candidate.Entry >= best)
            {
                break;
            }

            var solved = upright && flat && ClosedFormSweeps
                ? SweepUpright(candidate.Shape, a, b, r, d, out var t, out var point, out var normal) ?? SweepJitter(candidate.Shape, a, b, r, d, out t, out point, out normal)
                : SweepJitter(candidate.Shape, a, b, r, d, out t, out point, out normal);

            // Shapes the cast starts in, or only grazes along, are no hit.
            if (solved && t > 0 && t <= best && Vector3.Dot(normal, d) < -1e-4f)
            {
                best = t;
                found = true;
                hit.Point = point;
                hit.Normal = normal;
                hit.Distance = t;
                hit.Collider = candidate.Shape.Collider;
            }
        }

        _candidates.Clear();
        return found;
    }

    private void InsertSorted(Candidate c)
    {
        var i = _candidates.Count;
        _candidates.Add(c);
        while (i > 0 && _candidates[i - 1].Entry > c.Entry)
        {
            _candidates[i] = _candidates[i - 1];
            i--;
        }

        _candidates[i] = c;
    }

    /// <summary>Where a ray enters a box (0 when it starts inside); false when it misses or only touches a face.</summary>
    private static bool EnterBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float entry)
    {
        var tMin = 0f;
        var tMax = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa <= min[axis] || oa >= max[axis])
                {
                    entry = 0;
                    return false;
                }

                continue;
            }

            var inv = 1f / da;
            var t1 = (min[axis] - oa) * inv;
            var t2 = (max[axis] - oa) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin >= tMax)
            {
                entry = 0;
                return false;
            }
        }

        entry = tMin;
        return true;
    }

    private bool SweepJitter(ColliderShape shape, Vector3 a, Vector3 b, float r, Vector3 d, out float t, out Vector3 point, out Vector3 normal)
    {
        var axis = b - a;
        var length = axis.Length();
        JVector position = 0.5f * (a + b);
        JVector direction = d;
        bool ok;
        JVector pointB, n;
        if (length < 1e-6f)
        {
            _castSphere.Radius = r;
            var orientation = JQuaternion.Identity;
            ok = shape.Sweep(_castSphere, orientation, position, direction, out _, out pointB, out n, out t);
        }
        else
        {
            _castCapsule.Radius = r;
            _castCapsule.Length = length;
            var orientation = JQuaternion.CreateFromToRotation(JVector.UnitY, axis / length);
            ok = shape.Sweep(_castCapsule, orientation, position, direction, out _, out pointB, out n, out t);
        }

        // Jitter's normal points into what was hit; a hit reports the surface's outward normal.
        point = pointB;
        normal = -(Vector3)n;
        if (ok)
        {
            var h = new RaycastHit { Point = point, Normal = normal };
            RefineNormal(ref h, shape);
            point = h.Point;
            normal = h.Normal;
        }

        return ok;
    }

    /// <summary>
    /// Closed form for an upright caster moving level: the problem is a circle swept across the ground plane,
    /// with the radius shrunk by any height gap between the caster's core and the target's.
    /// Null when the target is not upright or not a simple shape.
    /// </summary>
    private static bool? SweepUpright(ColliderShape shape, Vector3 a, Vector3 b, float r, Vector3 d, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0;
        point = normal = default;
        var center = shape.WorldCenter;
        float targetRadius, low, high;
        Vector2 halfRect;
        Vector2 axisX, axisZ;
        switch (shape.OriginalShape)
        {
            case SphereShape sphere:
                targetRadius = sphere.Radius;
                low = high = center.Y;
                halfRect = Vector2.Zero;
                axisX = Vector2.UnitX;
                axisZ = Vector2.UnitY;
                break;
            case CapsuleShape capsule:
                {
                    var up = Vector3.Transform(Vector3.UnitY, shape.WorldRotation);
                    if (MathF.Abs(up.Y) < 0.99999f)
                    {
                        return null;
                    }

                    targetRadius = capsule.Radius;
                    low = center.Y - (0.5f * capsule.Length);
                    high = center.Y + (0.5f * capsule.Length);
                    halfRect = Vector2.Zero;
                    axisX = Vector2.UnitX;
                    axisZ = Vector2.UnitY;
                    break;
                }

            case BoxShape box:
                {
                    var rot = shape.WorldRotation;
                    var up = Vector3.Transform(Vector3.UnitY, rot);
                    if (MathF.Abs(up.Y) < 0.99999f)
                    {
                        return null;
                    }

                    var size = (Vector3)box.Size;
                    var x = Vector3.Transform(Vector3.UnitX, rot);
                    var z = Vector3.Transform(Vector3.UnitZ, rot);
                    targetRadius = 0;
                    low = center.Y - (0.5f * size.Y);
                    high = center.Y + (0.5f * size.Y);
                    halfRect = new Vector2(0.5f * size.X, 0.5f * size.Z);
                    axisX = Vector2.Normalize(new Vector2(x.X, x.Z));
                    axisZ = Vector2.Normalize(new Vector2(z.X, z.Z));
                    break;
                }

            default:
                return null;
        }

        // Height gap between the caster's core segment and the target's core.
        var casterLow = MathF.Min(a.Y, b.Y);
        var casterHigh = MathF.Max(a.Y, b.Y);
        var gap = MathF.Max(0, MathF.Max(casterLow, low) - MathF.Min(casterHigh, high));
        var reach = r + targetRadius;
        if (gap >= reach)
        {
            return false;
        }

        var reach2D = MathF.Sqrt((reach * reach) - (gap * gap));

        // Work in the target's ground-plane frame: its centre at the origin, its axes along x and y.
        var rel = new Vector2(a.X - center.X, a.Z - center.Z);
        var dir = new Vector2(d.X, d.Z);
        var o = new Vector2(Vector2.Dot(rel, axisX), Vector2.Dot(rel, axisZ));
        var v = new Vector2(Vector2.Dot(dir, axisX), Vector2.Dot(dir, axisZ));
        if (!RoundedRectEntry(o, v, halfRect, reach2D, out t))
        {
            return false;
        }

        // Closest points at the moment of touching, then the outward normal from the target's core.
        var p = o + (v * t);
        var q = Vector2.Clamp(p, -halfRect, halfRect);
        var qWorld = new Vector2(center.X, center.Z) + (axisX * q.X) + (axisZ * q.Y);
        float casterY, targetY;
        if (casterLow <= high && low <= casterHigh)
        {
            casterY = targetY = 0.5f * (MathF.Max(casterLow, low) + MathF.Min(casterHigh, high));
        }
        else if (casterLow > high)
        {
            casterY = casterLow;
            targetY = high;
        }
        else
        {
            casterY = casterHigh;
            targetY = low;
        }

        var pWorld = new Vector2(a.X, a.Z) + (dir * t);
        var offset = new Vector3(pWorld.X - qWorld.X, casterY - targetY, pWorld.Y - qWorld.Y);
        var len = offset.Length();
        normal = len > 1e-7f ? offset / len : -d;
        point = new Vector3(qWorld.X, targetY, qWorld.Y) + (normal * targetRadius);
        return true;
    }

    /// <summary>Where a 2D ray first meets a rectangle grown by a radius with rounded corners; false if it starts inside or misses.</summary>
    private static bool RoundedRectEntry(Vector2 o, Vector2 v, Vector2 half, float radius, out float t)
    {
        t = 0;
        var outer = half + new Vector2(radius);
        var inside = MathF.Abs(o.X) < outer.X && MathF.Abs(o.Y) < outer.Y;
        if (inside)
        {
            // Inside the grown box is inside the shape unless it is in a corner's cut-away.
            var corner = new Vector2(MathF.Sign(o.X) * half.X, MathF.Sign(o.Y) * half.Y);
            if (MathF.Abs(o.X) <= half.X || MathF.Abs(o.Y) <= half.Y || Vector2.DistanceSquared(o, corner) < radius * radius)
            {
                return false;
            }
        }

        var tMin = 0f;
        var tMax = float.MaxValue;
        for (var axis = 0; axis < 2; axis++)
        {
            var oa = axis == 0 ? o.X : o.Y;
            var va = axis == 0 ? v.X : v.Y;
            var ext = axis == 0 ? outer.X : outer.Y;
            if (MathF.Abs(va) < 1e-9f)
            {
                if (MathF.Abs(oa) >= ext)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-ext - oa) / va;
            var t2 = (ext - oa) / va;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin >= tMax)
            {
                return false;
            }
        }

        var e = o + (v * tMin);
        var inCornerX = MathF.Abs(e.X) > half.X;
        var inCornerY = MathF.Abs(e.Y) > half.Y;
        if (!(inCornerX && inCornerY))
        {
            t = tMin;
            return true;
        }

        // The entry falls on a rounded corner (for a point target the whole shape is that circle).
        var c = new Vector2(MathF.Sign(e.X) * half.X, MathF.Sign(e.Y) * half.Y);
        var m = o - c;
        var bq = Vector2.Dot(m, v);
        var cq = m.LengthSquared() - (radius * radius);
        var disc = (bq * bq) - (v.LengthSquared() * cq);
        // Missing the corner's circle misses the whole shape: every way on from a corner passes through it.
        if (disc < 0)
        {
            return false;
        }

        t = (-bq - MathF.Sqrt(disc)) / v.LengthSquared();
        return t >= 0;
    }

    private readonly record struct Candidate(float Entry, ColliderShape Shape);
}
