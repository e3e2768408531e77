/*
 * Paints the gum splat and the gift paper from formulas, each when its property is first read,
 * then keeps it in a static field that later reads share. Both painters measure d, the distance
 * from a shape's edge and negative inside, and turn it into a soft blend. BusterSceneBuilder puts
 * the pictures on materials and reuses the gum colours for the splash.
 */
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Content.Busters;

/// <summary>Pictures of the power-up pieces on the pitch, drawn in code.</summary>
public static class BusterPictures
{
    public static readonly Color Gum = Color.FromHex("#F062A8");
    public static readonly Color GumLight = Color.FromHex("#FF9FCF");
    public static readonly Color GumDark = Color.FromHex("#C23E82");

    private static Picture? s_splat;
    private static Picture? s_paper;

    /// <summary>A flat pink splat: a round blob with lobes and drops, darker at the rim, a shine on top.</summary>
    public static Picture Splat => s_splat ??= MakeSplat();

    /// <summary>Wrapping paper: red with white polka dots.</summary>
    public static Picture Paper => s_paper ??= MakePaper();

    private static Picture MakeSplat()
    {
        var p = new Picture(128, 128) { Name = "BubbleGumSplat" };
        p.Paint(static (u, v) =>
        {
            var x = (u * 2f) - 1f;
            var y = (v * 2f) - 1f;
            var r = MathF.Sqrt((x * x) + (y * y));
            // The rim uses whole multiples of this angle, so it meets itself where Atan2 jumps
            // from pi to -pi.
            var a = MathF.Atan2(y, x);

            // The rim wobbles with the angle: a splat, not a disc.
            var rim = 0.62f + (0.07f * MathF.Sin(a * 5f)) + (0.04f * MathF.Sin((a * 9f) + 1.3f));
            var d = r - rim;
            d = MathF.Min(d, Dist(x, y, 0.78f, 0.1f) - 0.09f);
            d = MathF.Min(d, Dist(x, y, -0.55f, 0.62f) - 0.08f);
            d = MathF.Min(d, Dist(x, y, -0.72f, -0.42f) - 0.06f);
            d = MathF.Min(d, Dist(x, y, 0.3f, -0.8f) - 0.05f);
            // The 128 pixels span 2 units, so a factor of 64 fades the edge over one pixel,
            // centred on d = 0.
            var coverage = Math.Clamp(0.5f - (d * 64f), 0f, 1f);
            if (coverage <= 0f)
            {
                return Color.Clear;
            }

            // Darkens from plain Gum at 0.12 inside the edge to GumDark at the edge; d = -0.06 is
            // halfway.
            var c = Color.Lerp(Gum, GumDark, Math.Clamp((d + 0.12f) / 0.12f, 0f, 1f));
            var shine = Math.Clamp(1f - (Dist(x, y, -0.2f, -0.22f) / 0.28f), 0f, 1f);
            c = Color.Lerp(c, GumLight, shine * 0.8f);
            return c.WithAlpha(coverage * 0.95f);
        });
        return p;
    }

    private static Picture MakePaper()
    {
        var p = new Picture(64, 64) { Name = "GiftPaper" };
        var red = Color.FromHex("#E2413B");
        var dot = Color.FromHex("#FFF3E6");
        p.Paint((u, v) =>
        {
            // Splits the sheet into 4 by 4 cells with a dot in each centre (u = 0.125 gives fx =
            // 0), so no dot is cut at the borders.
            var fx = ((u * 4f) % 1f) - 0.5f;
            var fy = ((v * 4f) % 1f) - 0.5f;
            var d = MathF.Sqrt((fx * fx) + (fy * fy)) - 0.16f;
            return Color.Lerp(red, dot, Math.Clamp(0.5f - (d * 32f), 0f, 1f));
        });
        return p;
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
}
