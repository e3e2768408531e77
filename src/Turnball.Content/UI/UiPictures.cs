using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Content.UI;

/// <summary>
/// The flat icons of the screens, drawn in code from distance functions so the edges stay smooth at
/// any size. Each picture is made once per run and shared.
/// </summary>
public static class UiPictures
{
    private static Picture? s_coin;
    private static Picture? s_gear;
    private static Picture? s_cross;
    private static Picture? s_star;
    private static Picture? s_hand;
    private static Picture? s_info;
    private static Picture? s_trophy;
    private static Picture? s_chevron;

    /// <summary>A gold coin: rim, face, embossed star, a shine on the upper left.</summary>
    public static Picture Coin => s_coin ??= Make("Coin", 96, (x, y) =>
    {
        var d = Length(x, y);
        var star = StarDistance(x, y + 0.02f, 0.42f, 0.19f);
        var c = Color.Clear;
        c = Over(c, UiStyle.GoldDark, Fill(d - 0.96f));
        c = Over(c, UiStyle.Gold, Fill(d - 0.80f));
        c = Over(c, UiStyle.GoldDark.WithAlpha(0.9f), Fill(star));
        c = Over(c, UiStyle.GoldLight.WithAlpha(0.55f), Fill(Length(x + 0.32f, y + 0.36f) - 0.16f));
        return c;
    });

    /// <summary>A gear with eight teeth and a hole.</summary>
    public static Picture Gear => s_gear ??= Make("Gear", 96, (x, y) =>
    {
        var d = Length(x, y);
        var a = MathF.Atan2(y, x);
        var teeth = MathF.Cos(a * 8f) > 0.1f ? 0.9f : 0.72f;
        var body = MathF.Max(d - teeth, -(d - 0.3f));
        return Color.White.WithAlpha(Fill(body));
    });

    public static Picture Cross => s_cross ??= Make("Cross", 96, (x, y) =>
    {
        var a = Segment(x, y, -0.55f, -0.55f, 0.55f, 0.55f) - 0.15f;
        var b = Segment(x, y, -0.55f, 0.55f, 0.55f, -0.55f) - 0.15f;
        return Color.White.WithAlpha(Fill(MathF.Min(a, b)));
    });

    public static Picture Star => s_star ??= Make("Star", 96, (x, y) =>
    {
        var s = StarDistance(x, y + 0.05f, 0.95f, 0.42f);
        return Over(UiStyle.GoldDark.WithAlpha(Fill(s - 0.06f)), UiStyle.Gold, Fill(s + 0.04f));
    });

    /// <summary>An "i" cut out of a white disc, so it reads as information on any button face.</summary>
    public static Picture Info => s_info ??= Make("Info", 96, (x, y) =>
    {
        var dot = Length(x, y + 0.44f) - 0.13f;
        var bar = Box(x, y - 0.17f, 0.1f, 0.36f) - 0.02f;
        var glyph = MathF.Min(dot, bar);
        var disc = Length(x, y) - 0.94f;
        return Color.White.WithAlpha(Fill(MathF.Max(disc, -glyph)));
    });

    /// <summary>A rounded down-pointing chevron, white (tinted where it is used), for lists that open.</summary>
    public static Picture Chevron => s_chevron ??= Make("Chevron", 64, static (x, y) =>
    {
        var v = MathF.Min(Segment(x, y, -0.55f, -0.22f, 0f, 0.3f), Segment(x, y, 0f, 0.3f, 0.55f, -0.22f)) - 0.14f;
        return Color.White.WithAlpha(Fill(v));
    });

    /// <summary>A cup on a stand for the win screen.</summary>
    public static Picture Trophy => s_trophy ??= Make("Trophy", 128, (x, y) =>
    {
        // A bowl (the lower half of a disc) under a flat rim, so it reads as a cup and not a ball.
        var bowl = MathF.Max(Length(x, y + 0.45f) - 0.58f, -(y + 0.45f));
        var rim = Box(x, y + 0.47f, 0.62f, 0.06f);
        var cup = MathF.Min(bowl, rim);
        var handles = MathF.Abs(Length(MathF.Abs(x) - 0.58f, y + 0.25f) - 0.2f) - 0.06f;
        var stem = Box(x, y - 0.3f, 0.09f, 0.2f);
        var foot = Box(x, y - 0.62f, 0.38f, 0.1f);
        var shape = MathF.Min(MathF.Min(cup, handles), MathF.Min(stem, foot));
        var c = Over(Color.Clear, UiStyle.GoldDark, Fill(shape));
        c = Over(c, UiStyle.Gold, Fill(bowl + 0.08f));
        c = Over(c, UiStyle.GoldDark, Fill(StarDistance(x, y + 0.12f, 0.2f, 0.09f)));
        return Over(c, UiStyle.GoldLight.WithAlpha(0.6f), Fill(Length(x + 0.26f, y + 0.24f) - 0.08f));
    });

    /// <summary>A pointing hand: a finger up over a round palm, white with a dark rim.</summary>
    public static Picture Hand => s_hand ??= Make("Hand", 96, (x, y) =>
    {
        var finger = Segment(x, y, -0.1f, 0.1f, -0.1f, -0.75f) - 0.17f;
        var palm = Box(x - 0.1f, y - 0.4f, 0.42f, 0.32f) - 0.12f;
        var shape = MathF.Min(finger, palm);
        return Over(Color.FromHex("#23324A").WithAlpha(Fill(shape - 0.07f)), Color.White, Fill(shape));
    });

    /// <summary>A round badge with a two-colour glyph, for the power-up list and button.</summary>
    public static Picture Badge(string name, Color background, Func<float, float, float> glyph) => Make(name, 96, (x, y) =>
    {
        var c = Over(Color.Clear, background * 0.8f, Fill(Length(x, y) - 0.98f));
        c = Over(c, background, Fill(Length(x, y + 0.04f) - 0.9f));
        return Over(c, Color.White, Fill(glyph(x, y)));
    });

    // ---- distance-function kit: x right, y down, both in -1..1 ----

    private static Picture Make(string name, int size, Func<float, float, Color> shade)
    {
        var p = new Picture(size, size) { Name = name };
        p.Paint((u, v) => shade((u * 2f) - 1f, (v * 2f) - 1f));
        return p;
    }

    /// <summary>Coverage of a distance (negative inside), smoothed over about one pixel of a 96 px picture.</summary>
    internal static float Fill(float distance) => Math.Clamp(0.5f - (distance * 48f), 0f, 1f);

    internal static float Length(float x, float y) => MathF.Sqrt((x * x) + (y * y));

    internal static float Box(float x, float y, float halfW, float halfH)
    {
        var dx = MathF.Abs(x) - halfW;
        var dy = MathF.Abs(y) - halfH;
        return Length(MathF.Max(dx, 0f), MathF.Max(dy, 0f)) + MathF.Min(MathF.Max(dx, dy), 0f);
    }

    internal static float Segment(float x, float y, float ax, float ay, float bx, float by)
    {
        var px = x - ax;
        var py = y - ay;
        var dx = bx - ax;
        var dy = by - ay;
        var h = Math.Clamp(((px * dx) + (py * dy)) / ((dx * dx) + (dy * dy)), 0f, 1f);
        return Length(px - (dx * h), py - (dy * h));
    }

    /// <summary>
    /// A five-pointed star with straight edges, point up, as the signed distance to its outline: the
    /// point is folded into one half spike and measured against the edge from the tip to the inner corner.
    /// </summary>
    internal static float StarDistance(float x, float y, float outer, float inner)
    {
        var half = MathF.PI / 5f;
        var a = MathF.Atan2(x, -y);
        var fromTip = half - MathF.Abs((((a % (2f * half)) + (2f * half)) % (2f * half)) - half);
        var r = Length(x, y);
        var px = r * MathF.Sin(fromTip);
        var py = r * MathF.Cos(fromTip);

        // Tip (0, outer) to corner (inner sin, inner cos); the normal points away from the centre.
        var ex = inner * MathF.Sin(half);
        var ey = (inner * MathF.Cos(half)) - outer;
        var len = Length(ex, ey);
        return ((px * -ey) + ((py - outer) * ex)) / len;
    }

    internal static Color Over(Color under, Color over, float coverage)
    {
        var a = over.A * coverage;
        var outA = a + (under.A * (1f - a));
        if (outA <= 0f)
        {
            return Color.Clear;
        }

        var r = ((over.R * a) + (under.R * under.A * (1f - a))) / outA;
        var g = ((over.G * a) + (under.G * under.A * (1f - a))) / outA;
        var b = ((over.B * a) + (under.B * under.A * (1f - a))) / outA;
        return new Color(r, g, b, outA);
    }
}
