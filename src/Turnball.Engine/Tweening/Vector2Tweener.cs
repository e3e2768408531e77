/*
 * Supplies the component-wise Vector2 arithmetic ValueTweener needs to blend and offset.
 */
using System.Numerics;

namespace Turnball.Engine.Tweening;

internal sealed class Vector2Tweener(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    : ValueTweener<Vector2>(get, set, end, duration)
{
    /// <summary>
    /// Unclamped: from 0 to 10, t = 1.1 gives 11.
    /// </summary>
    protected override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    protected override Vector2 Offset(Vector2 start, Vector2 by) => start + by;
}
