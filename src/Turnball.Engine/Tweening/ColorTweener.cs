/*
 * Gives ValueTweener its colour arithmetic; the blend is unclamped, so a t outside 0..1 carries
 * past the end colours.
 */
using Turnball.Engine.Mathx;

namespace Turnball.Engine.Tweening;

internal sealed class ColorTweener(Func<Color> get, Action<Color> set, Color end, float duration)
    : ValueTweener<Color>(get, set, end, duration)
{
    protected override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    protected override Color Offset(Color start, Color by) => start + by;
}
