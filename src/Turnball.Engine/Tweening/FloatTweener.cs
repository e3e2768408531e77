/*
 * Float arithmetic for ValueTweener; t is not clamped, so 0 to 10 at t 1.1 gives 11.
 */
namespace Turnball.Engine.Tweening;

internal sealed class FloatTweener(Func<float> get, Action<float> set, float end, float duration)
    : ValueTweener<float>(get, set, end, duration)
{
    protected override float Lerp(float a, float b, float t) => a + ((b - a) * t);

    protected override float Offset(float start, float by) => start + by;
}
