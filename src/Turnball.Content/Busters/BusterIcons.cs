/*
 * Serves one badge picture per power-up action, which BusterContent sets on the descriptions. For
 * looks in a shared dictionary and calls Draw on a miss; Draw picks a colour and hands Badge a
 * glyph function. That function returns a distance, negative inside the shape and positive
 * outside. So MathF.Min joins shapes, MathF.Max with a negated shape cuts one out, and subtracting
 * a constant thickens a line.
 */
using Turnball.Content.UI;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Game.Busters;
using static Turnball.Content.UI.UiPictures;

namespace Turnball.Content.Busters;

/// <summary>
/// The power-up icons: a round badge in the power-up's own colour with a white glyph, drawn once on
/// first use. Glyph coordinates run -1..1 with y pointing down.
/// </summary>
public static class BusterIcons
{
    private static readonly Dictionary<BusterAction, Picture> s_icons = new();

    public static Picture For(BusterAction action)
    {
        if (!s_icons.TryGetValue(action, out var picture))
        {
            picture = Draw(action);
            s_icons[action] = picture;
        }

        return picture;
    }

    /// <summary>
    /// An action without its own case gets a grey badge with a small dot rather than an exception.
    /// </summary>
    private static Picture Draw(BusterAction action) => action switch
    {
        BusterAction.BigBall => Badge("BigBall", Color.FromHex("#3D86F5"), static (x, y) =>
            MathF.Min(Length(x + 0.12f, y + 0.08f) - 0.46f, Length(x - 0.5f, y - 0.5f) - 0.16f)),
        BusterAction.BubbleGum => Badge("BubbleGum", Color.FromHex("#F062A8"), static (x, y) =>
            MathF.Min(MathF.Abs(Length(x + 0.08f, y + 0.05f) - 0.4f) - 0.09f, Length(x - 0.45f, y - 0.45f) - 0.14f)),
        BusterAction.SwapGoal => Badge("SwapGoal", Color.FromHex("#8A5CF0"), static (x, y) => MathF.Min(
            Arrow(x, y, -0.5f, -0.26f, 0.5f, -0.26f),
            Arrow(x, y, 0.5f, 0.26f, -0.5f, 0.26f))),
        BusterAction.MoveBallCenter => Badge("MoveBallCenter", Color.FromHex("#2BB3A3"), static (x, y) =>
        {
            // A ball inside a turning arrow: back where it started.
            var ball = Length(x, y) - 0.2f;
            var ring = MathF.Abs(Length(x, y) - 0.5f) - 0.08f;
            // -gap equals MathF.Min(-x, y), positive only where x < 0 and y > 0, so the MathF.Max
            // below removes the lower-left quarter of the ring: (-0.35, 0.35) gives 0.35, outside.
            var gap = -MathF.Min(-x, y);
            ring = MathF.Max(ring, -gap);
            var head = Segment(x, y, 0.5f, 0.05f, 0.32f, -0.17f) - 0.08f;
            head = MathF.Min(head, Segment(x, y, 0.5f, 0.05f, 0.7f, -0.15f) - 0.08f);
            return MathF.Min(ball, MathF.Min(ring, head));
        }),
        BusterAction.MovePlayerCenter => Badge("MovePlayerCenter", Color.FromHex("#F28C28"), static (x, y) =>
        {
            // A figure on the centre spot, with the centre line through it.
            var head = Length(x, y + 0.32f) - 0.17f;
            var body = Box(x, y - 0.12f, 0.14f, 0.22f) - 0.08f;
            // Cutting the taller, narrower box out of the middle leaves a stub of line on each
            // side of the figure.
            var line = MathF.Max(Box(x, y, 0.7f, 0.05f), -(Box(x, y, 0.32f, 0.8f)));
            return MathF.Min(MathF.Min(head, body), line);
        }),
        BusterAction.GhostPlayer => Badge("GhostPlayer", Color.FromHex("#6F7F99"), static (x, y) =>
        {
            // A dome over a wavy hem, with two eyes cut out.
            var dome = Length(x, y + 0.12f) - 0.42f;
            var skirt = Box(x, y - 0.2f, 0.42f, 0.32f);
            // The remainder repeats one circle every 0.28, which puts three notches at x = -0.28,
            // 0 and 0.28 across the 0.84-wide hem.
            var wave = Length(((x + 0.42f) % 0.28f) - 0.14f, y - 0.55f) - 0.12f;
            var shape = MathF.Max(MathF.Min(dome, skirt), -wave);
            var eyes = MathF.Min(Length(x + 0.16f, y + 0.1f) - 0.08f, Length(x - 0.16f, y + 0.1f) - 0.08f);
            return MathF.Max(shape, -eyes);
        }),
        BusterAction.PowerPlayer => Badge("PowerPlayer", Color.FromHex("#E8483B"), static (x, y) => MathF.Min(
            Segment(x, y, 0.18f, -0.62f, -0.2f, 0.04f),
            MathF.Min(Segment(x, y, -0.2f, 0.04f, 0.2f, -0.04f), Segment(x, y, 0.2f, -0.04f, -0.16f, 0.62f))) - 0.1f),
        BusterAction.ShowBotMoveDirection => Badge("ShowBotMoveDirection", Color.FromHex("#2F6FEB"), static (x, y) =>
        {
            // The overlap of two circles centred 0.38 above and below makes an almond reaching
            // about 0.49 sideways and 0.24 up and down; MathF.Abs then turns it into an outline.
            var lid = MathF.Max(Length(x, y - 0.38f) - 0.62f, Length(x, y + 0.38f) - 0.62f);
            return MathF.Min(MathF.Abs(lid) - 0.07f, Length(x, y) - 0.16f);
        }),
        BusterAction.StunPlayer => Badge("StunPlayer", Color.FromHex("#F5B518"), static (x, y) => StarDistance(x, y, 0.62f, 0.27f)),
        _ => Badge("None", Color.FromHex("#9AA3AE"), static (x, y) => Length(x, y) - 0.15f),
    };

    /// <summary>A shaft from a to b with a two-stroke head at b.</summary>
    private static float Arrow(float x, float y, float ax, float ay, float bx, float by)
    {
        // Sends the head strokes back towards the tail: a shaft running right to x = 0.5 gets
        // strokes back to 0.28. Only x is compared, so the head suits level shafts.
        var dir = bx > ax ? -1f : 1f;
        var shaft = Segment(x, y, ax, ay, bx, by);
        var up = Segment(x, y, bx, by, bx + (dir * 0.22f), by - 0.2f);
        var down = Segment(x, y, bx, by, bx + (dir * 0.22f), by + 0.2f);
        return MathF.Min(shaft, MathF.Min(up, down)) - 0.08f;
    }
}
