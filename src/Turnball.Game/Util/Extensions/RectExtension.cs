/*
 * Each setter moves one edge of the rectangle and leaves the other three in place. It rebuilds the
 * minimum or maximum corner from position, size and pivot, replaces one coordinate and writes the
 * corner back. Right and Top negate their argument, so a positive inset moves any edge inward. The
 * same rectangle is returned for chaining.
 */
using System.Numerics;
using Turnball.Engine.UI;

namespace Turnball.Game.Util.Extensions;

/// <summary>Insets of a widget rectangle from the edges of its anchors.</summary>
public static class RectExtension
{
    public static WidgetRect Left(this WidgetRect rt, float x)
    {
        SetOffsetMin(rt, new Vector2(x, OffsetMin(rt).Y));
        return rt;
    }

    public static WidgetRect Right(this WidgetRect rt, float x)
    {
        SetOffsetMax(rt, new Vector2(-x, OffsetMax(rt).Y));
        return rt;
    }

    public static WidgetRect Bottom(this WidgetRect rt, float y)
    {
        SetOffsetMin(rt, new Vector2(OffsetMin(rt).X, y));
        return rt;
    }

    public static WidgetRect Top(this WidgetRect rt, float y)
    {
        SetOffsetMax(rt, new Vector2(OffsetMax(rt).X, -y));
        return rt;
    }

    private static Vector2 OffsetMin(WidgetRect rt) => rt.AnchoredPosition - (rt.SizeDelta * rt.Pivot);

    private static Vector2 OffsetMax(WidgetRect rt) => rt.AnchoredPosition + (rt.SizeDelta * (Vector2.One - rt.Pivot));

    // Moving one corner keeps the other where it is.
    private static void SetOffsetMin(WidgetRect rt, Vector2 value)
    {
        // Taken before size and position change, as OffsetMin reads both. With pivot 0.5, position
        // 0 and width 100, moving the minimum from -50 to -30 gives width 80 and position 10, so
        // the maximum stays 50.
        var delta = value - OffsetMin(rt);
        rt.SizeDelta -= delta;
        rt.AnchoredPosition += delta * (Vector2.One - rt.Pivot);
    }

    private static void SetOffsetMax(WidgetRect rt, Vector2 value)
    {
        var delta = value - OffsetMax(rt);
        rt.SizeDelta += delta;
        rt.AnchoredPosition += delta * rt.Pivot;
    }
}
