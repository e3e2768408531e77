using System.Numerics;
using Turnball.Engine.Core;

namespace Turnball.Engine.Physics;

/// <summary>
/// Casts into the current world's physics. A direction need not be of unit length; the distance is
/// measured along it in world units. Colliders the cast starts inside are not reported.
/// </summary>
public static class Casts
{
    /// <summary>Every layer but <see cref="Layers.IgnoreCasts"/>.</summary>
    public const int DefaultMask = ~(1 << Layers.IgnoreCasts);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = DefaultMask, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        if (World.Current is { } w)
        {
            return w.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);
        }

        hit = default;
        return false;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = DefaultMask, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        if (World.Current is { } w)
        {
            return w.Physics.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);
        }

        hit = default;
        return false;
    }

    /// <summary>Sweeps a capsule whose cap centres are point1 and point2.</summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.MaxValue, int layerMask = DefaultMask, TriggerMode triggers = TriggerMode.UseGlobal)
    {
        if (World.Current is { } w)
        {
            return w.Physics.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, triggers);
        }

        hit = default;
        return false;
    }
}
