/*
 * Builds tweens from a getter that reads the widget's current value and a setter that writes each
 * new one back. Every method returns the Tweener, so the caller can go on configuring it. The
 * punch works in three dimensions, so it carries the 2D position with a zero Z and drops Z on
 * writing.
 */
using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Tweening;

namespace Turnball.Engine.UI;

/// <summary>Tweens of widgets; each has the widget as its target, so Tweens.Kill(widget) stops them.</summary>
public static class WidgetTweens
{
    public static Tweener FadeTo(this WidgetGroup group, float alpha, float duration) =>
        Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group);

    /// <summary>
    /// Writes all four channels, alpha included, so it competes with a FadeTo running on the same
    /// widget.
    /// </summary>
    public static Tweener ColorTo(this Widget widget, Color color, float duration) =>
        Tweens.To(() => widget.Color, c => widget.Color = c, color, duration).SetTarget(widget);

    /// <summary>Fades only the widget's own alpha.</summary>
    public static Tweener FadeTo(this Widget widget, float alpha, float duration) =>
        Tweens.To(() => widget.Color.A, a => widget.Color = widget.Color.WithAlpha(a), alpha, duration).SetTarget(widget);

    /// <summary>
    /// The end value is passed on unclamped.
    /// </summary>
    public static Tweener FillTo(this Image image, float fillAmount, float duration) =>
        Tweens.To(() => image.FillAmount, f => image.FillAmount = f, fillAmount, duration).SetTarget(image);

    /// <summary>
    /// Sets both axes on each write, so a PunchAnchorPos on the same rect at the same time would
    /// contend for the position.
    /// </summary>
    public static Tweener AnchorPosTo(this WidgetRect rect, Vector2 anchoredPosition, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, anchoredPosition, duration).SetTarget(rect);

    internal static Tweener SizeTo(this WidgetRect rect, Vector2 sizeDelta, float duration) =>
        Tweens.To(() => rect.SizeDelta, s => rect.SizeDelta = s, sizeDelta, duration).SetTarget(rect);

    /// <summary>A decaying swing of the anchored position (a shake).</summary>
    internal static Tweener PunchAnchorPos(this WidgetRect rect, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1) =>
        Tweens.Punch(
            () => new Vector3(rect.AnchoredPosition, 0f),
            v => rect.AnchoredPosition = new Vector2(v.X, v.Y),
            new Vector3(punch, 0f),
            duration,
            vibrato,
            elasticity).SetTarget(rect);
}
