/*
 * Answers ray, sphere and capsule casts against the collider shapes in Jitter's tree. Each cast
 * goes through BeginQuery, which rejects unusable input, normalises the direction and stores the
 * layer and trigger filter that Accepts reads during the search. Rays then query the tree directly
 * and are refined on round shapes, while thick casts go to Sweep. Shapes without size fall back to
 * simpler casts: a capsule to a sphere or ray, a sphere to a ray. The filter fields are shared, so
 * one cast must finish before another begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Turnball.Engine.Physics;

/// <summary>Ray, sphere and capsule casts. Filters are cached delegates reading per-cast fields, so a cast allocates nothing.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Beyond this a cast counts as unlimited.</summary>
    private const float Unlimited = 1e30f;

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    /// <summary>
    /// Set by BeginQuery for the cast in progress and left as they are afterwards, so they mean
    /// nothing outside a cast.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = Casts.DefaultMask, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, out var dir))
        {
            return false;
        }

        JVector o = origin;
        // The default maxDistance, float.MaxValue, lies above the limit and takes the overload
        // without a distance.
        var found = maxDistance >= Unlimited
            ? _jw.DynamicTree.RayCast(o, dir, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : _jw.DynamicTree.RayCast(o, dir, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit.Point = origin + ((Vector3)dir * lambda);
        hit.Normal = normal;
        // The direction has unit length, so lambda is already a distance in world units.
        hit.Distance = lambda;
        hit.Collider = shape.Collider;
        // The order matters: the exact distance moves the hit point first, and the normal is then
        // taken from that point.
        RefineRayOnSphere(ref hit, shape, origin, dir);
        RefineNormal(ref hit, shape);
        return true;
    }

    /// <summary>Jitter finds round surfaces iteratively; on a sphere the exact answer is cheap.</summary>
    private static void RefineRayOnSphere(ref RaycastHit hit, ColliderShape shape, Vector3 origin, Vector3 dir)
    {
        if (shape.OriginalShape is not SphereShape sphere)
        {
            return;
        }

        // Solves t² + 2bt + c = 0 for the distance t, which holds only for a unit direction. From
        // 5 units before the centre of a sphere of radius 1: b = -5, c = 24, disc = 1, so t = 5 -
        // 1 = 4.
        var m = origin - ShapeCenter(shape);
        var b = Vector3.Dot(m, dir);
        var c = m.LengthSquared() - (sphere.Radius * sphere.Radius);
        var disc = (b * b) - c;
        // By the exact formula a grazing ray may just miss; Jitter's own result is then kept.
        if (disc < 0)
        {
            return;
        }

        var t = -b - MathF.Sqrt(disc);
        if (t > 0)
        {
            hit.Distance = t;
            hit.Point = origin + (dir * t);
        }
    }

    /// <summary>The outward normal of a sphere or capsule at the hit point, straight from its geometry.</summary>
    private static void RefineNormal(ref RaycastHit hit, ColliderShape shape)
    {
        // The core is the point the surface curves around: the centre of a sphere, or the nearest
        // point on a capsule's inner segment. With length 1, a hit 0.9 up the axis is clamped to
        // 0.5, the centre of the upper cap.
        Vector3 core;
        float radius;
        switch (shape.OriginalShape)
        {
            case SphereShape sphere:
                core = ShapeCenter(shape);
                radius = sphere.Radius;
                break;
            case CapsuleShape capsule:
                {
                    var center = ShapeCenter(shape);
                    var axis = ShapeAxis(shape);
                    var along = Math.Clamp(Vector3.Dot(hit.Point - center, axis), -0.5f * capsule.Length, 0.5f * capsule.Length);
                    core = center + (axis * along);
                    radius = capsule.Radius;
                    break;
                }

            // Other shapes keep the normal and point Jitter found.
            default:
                return;
        }

        var outward = hit.Point - core;
        var len = outward.Length();
        // A point on the core itself gives no direction, and dividing by its length would spoil
        // the normal.
        if (len > 1e-6f)
        {
            hit.Normal = outward / len;
            hit.Point = core + (hit.Normal * radius);
        }
    }

    private static Vector3 ShapeCenter(ColliderShape shape) => shape.WorldCenter;

    private static Vector3 ShapeAxis(ColliderShape shape) => Vector3.Transform(Vector3.UnitY, shape.WorldRotation);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = Casts.DefaultMask, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        // Written as a negation so that NaN also ends up as a plain ray.
        if (!(radius > 0))
        {
            return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        }

        hit = default;
        if (!BeginQuery(origin, direction, maxDistance, layerMask, triggers, out var dir))
        {
            return false;
        }

        // A sphere is swept as a capsule whose two centres coincide.
        return Sweep(origin, origin, radius, dir, maxDistance, out hit);
    }

    /// <summary>Sweeps the capsule around the segment point1-point2 (sphere centres) with the given radius.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = Casts.DefaultMask, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        var axis = point2 - point1;
        var length = axis.Length();
        // Centres this close together leave no usable axis, so the capsule is treated as a sphere
        // at point1.
        if (!(length > 1e-6f))
        {
            return SphereCast(point1, radius, direction, out hit, maxDistance, layerMask, triggers);
        }

        if (!(radius > 0))
        {
            // A capsule of no thickness is a segment; the caster's middle ray is the closest fit.
            return Raycast(0.5f * (point1 + point2), direction, out hit, maxDistance, layerMask, triggers);
        }

        hit = default;
        var center = 0.5f * (point1 + point2);
        if (!BeginQuery(center, direction, maxDistance, layerMask, triggers, out var dir))
        {
            return false;
        }

        return Sweep(point1, point2, radius, dir, maxDistance, out hit);
    }

    private bool BeginQuery(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, TriggerMode triggers, out JVector dir)
    {
        dir = default;
        var len = direction.Length();
        // The negated comparisons also reject NaN. A zero or infinite direction cannot be
        // normalised, and a distance of zero or less finds nothing; an infinite distance passes
        // and counts as unlimited.
        if (_disposed || !(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0) ||
            !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z))
        {
            return false;
        }

        SyncForQuery();
        dir = direction / len;
        _queryMask = layerMask;
        // Any mode other than Collide or Ignore follows the world's QueriesHitTriggers setting.
        _queryTriggers = triggers switch
        {
            TriggerMode.Collide => true,
            TriggerMode.Ignore => false,
            _ => QueriesHitTriggers,
        };
        return true;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape)
        {
            return false;
        }

        var c = shape.Collider;
        // Layer 2 tests bit value 4, the one bit DefaultMask leaves out. Triggers must pass both
        // the layer and the trigger test.
        return (_queryMask & (1 << c.SceneObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accepts(proxy);

    // A ray starting inside a collider does not report it.
    private bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0;
}
