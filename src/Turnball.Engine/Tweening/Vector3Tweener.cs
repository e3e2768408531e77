/*
 * Gives ValueTweener its Vector3 arithmetic, so the value moves along a straight line.
 */
using System.Numerics;

namespace Turnball.Engine.Tweening;

internal sealed class Vector3Tweener(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    : ValueTweener<Vector3>(get, set, end, duration)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Used only when IsRelative: start 5 by 2 ends at 7.
    /// </summary>
    protected override Vector3 Offset(Vector3 start, Vector3 by) => start + by;
}
