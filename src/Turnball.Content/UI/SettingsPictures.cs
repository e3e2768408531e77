using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using static Turnball.Content.UI.UiPictures;

namespace Turnball.Content.UI;

/// <summary>
/// The settings screen's pictures, in the flat style of the other icons: white glyphs (the icon colour
/// tints them), each with an off form struck through, the slider knobs and the switch tracks.
/// </summary>
public static class SettingsPictures
{
    public static readonly Color TrackOnColor = Color.FromHex("#43C65B");
    public static readonly Color TrackOffColor = Color.FromHex("#9AA7B8");

    private static Picture? s_soundOn;
    private static Picture? s_soundOff;
    private static Picture? s_musicOn;
    private static Picture? s_musicOff;
    private static Picture? s_vibrationOn;
    private static Picture? s_vibrationOff;
    private static Picture? s_tipsOn;
    private static Picture? s_tipsOff;
    private static Picture? s_keyboard;
    private static Picture? s_replaysOn;
    private static Picture? s_replaysOff;
    private static Picture? s_textSize;
    private static Picture? s_motionOn;
    private static Picture? s_motionOff;
    private static Picture? s_knobOn;
    private static Picture? s_knobOff;
    private static Picture? s_trackOn;
    private static Picture? s_trackOff;

    public static Picture SoundOn => s_soundOn ??= Glyph("SoundOn", static (x, y) => MathF.Min(Speaker(x, y), Waves(x, y)));

    /// <summary>The speaker with a small cross where the waves were.</summary>
    public static Picture SoundOff => s_soundOff ??= Glyph("SoundOff", static (x, y) =>
    {
        var cross = MathF.Min(Segment(x, y, 0.38f, -0.22f, 0.8f, 0.22f), Segment(x, y, 0.38f, 0.22f, 0.8f, -0.22f)) - 0.08f;
        return MathF.Min(Speaker(x, y), cross);
    });

    public static Picture MusicOn => s_musicOn ??= Glyph("MusicOn", Note);

    public static Picture MusicOff => s_musicOff ??= Glyph("MusicOff", static (x, y) => Struck(Note(x, y), x, y));

    public static Picture VibrationOn => s_vibrationOn ??= Glyph("VibrationOn", Phone);

    public static Picture VibrationOff => s_vibrationOff ??= Glyph("VibrationOff", static (x, y) => Struck(Phone(x, y), x, y));

    public static Picture TipsOn => s_tipsOn ??= Glyph("TipsOn", Bulb);

    public static Picture TipsOff => s_tipsOff ??= Glyph("TipsOff", static (x, y) => Struck(Bulb(x, y), x, y));

    public static Picture Keyboard => s_keyboard ??= Glyph("Keyboard", KeyboardShape);

    public static Picture TextSize => s_textSize ??= Glyph("TextSize", TextSizeShape);

    /// <summary>A ball with speed lines behind it: the wobble and bursts; struck through, the motion kept still.</summary>
    public static Picture MotionOn => s_motionOn ??= Glyph("MotionOn", MotionShape);

    public static Picture MotionOff => s_motionOff ??= Glyph("MotionOff", static (x, y) => Struck(MotionShape(x, y), x, y));

    public static Picture ReplaysOn => s_replaysOn ??= Glyph("ReplaysOn", ReplayArrow);

    public static Picture ReplaysOff => s_replaysOff ??= Glyph("ReplaysOff", static (x, y) => Struck(ReplayArrow(x, y), x, y));

    /// <summary>The slider knob: white with a blue rim.</summary>
    public static Picture KnobOn => s_knobOn ??= Knob("KnobOn", Color.White, UiStyle.BlueBase);

    /// <summary>The slider knob at 0: grey.</summary>
    public static Picture KnobOff => s_knobOff ??= Knob("KnobOff", Color.FromHex("#D5DBE3"), Color.FromHex("#8593A6"));

    public static Picture TrackOn => s_trackOn ??= Track("TrackOn", TrackOnColor);

    public static Picture TrackOff => s_trackOff ??= Track("TrackOff", TrackOffColor);

    // ---- shapes (distance functions, x right, y down, -1..1) ----

    private static float Speaker(float x, float y)
    {
        var box = Box(x + 0.5f, y, 0.16f, 0.2f) - 0.04f;
        var half = 0.2f + ((x + 0.34f) / 0.46f * 0.38f);
        var cone = MathF.Max(MathF.Max(x - 0.12f, -0.34f - x), MathF.Abs(y) - half);
        return MathF.Min(box, cone);
    }

    private static float Waves(float x, float y)
    {
        var cx = x - 0.05f;
        var r = Length(cx, y);
        var inner = MathF.Abs(r - 0.46f) - 0.065f;
        var outer = MathF.Abs(r - 0.74f) - 0.065f;

        // Only the arcs to the right of the cone, within a wedge.
        var wedge = MathF.Abs(MathF.Atan2(y, cx)) - 0.75f;
        return MathF.Max(MathF.Min(inner, outer), MathF.Max(wedge * 0.6f, 0.2f - cx));
    }

    private static float Note(float x, float y)
    {
        var head = Length((x + 0.22f) / 1.25f, y - 0.48f) - 0.22f;
        var stem = Segment(x, y, 0.07f, 0.45f, 0.07f, -0.7f) - 0.075f;
        var flag = Segment(x, y, 0.07f, -0.7f, 0.5f, -0.38f) - 0.09f;
        return MathF.Min(head, MathF.Min(stem, flag));
    }

    private static float Phone(float x, float y)
    {
        var body = MathF.Abs(Box(x, y, 0.26f, 0.52f) - 0.08f) - 0.07f;
        var button = Length(x, y - 0.42f) - 0.06f;
        var buzzLeft = MathF.Min(Segment(x, y, -0.58f, -0.22f, -0.58f, 0.22f), Segment(x, y, -0.8f, -0.12f, -0.8f, 0.12f)) - 0.06f;
        var buzzRight = MathF.Min(Segment(x, y, 0.58f, -0.22f, 0.58f, 0.22f), Segment(x, y, 0.8f, -0.12f, 0.8f, 0.12f)) - 0.06f;
        return MathF.Min(MathF.Min(body, button), MathF.Min(buzzLeft, buzzRight));
    }

    private static float Bulb(float x, float y)
    {
        var glass = Length(x, y + 0.18f) - 0.5f;
        var neck = Box(x, y - 0.38f, 0.2f, 0.14f);
        var cap = Box(x, y - 0.62f, 0.14f, 0.06f) - 0.04f;
        var shape = MathF.Min(MathF.Min(glass, neck), cap);

        // A dark line between glass and cap reads as the thread.
        return MathF.Max(shape, -(MathF.Abs(y - 0.5f) - 0.03f));
    }

    /// <summary>A keyboard: a rounded outline with two rows of keys and a space bar.</summary>
    private static float KeyboardShape(float x, float y)
    {
        var body = MathF.Abs(Box(x, y, 0.78f, 0.46f) - 0.1f) - 0.07f;
        var keys = float.MaxValue;
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 5; col++)
            {
                keys = MathF.Min(keys, Box(x + 0.52f - (col * 0.26f), y + 0.2f - (row * 0.22f), 0.07f, 0.06f) - 0.02f);
            }
        }

        var space = Box(x, y - 0.26f, 0.34f, 0.05f) - 0.02f;
        return MathF.Min(body, MathF.Min(keys, space));
    }

    /// <summary>A large A beside a small one.</summary>
    private static float TextSizeShape(float x, float y)
    {
        var big = MathF.Min(MathF.Min(Segment(x, y, -0.78f, 0.62f, -0.34f, -0.62f), Segment(x, y, -0.34f, -0.62f, 0.1f, 0.62f)), Segment(x, y, -0.6f, 0.18f, -0.08f, 0.18f)) - 0.1f;
        var small = MathF.Min(MathF.Min(Segment(x, y, 0.26f, 0.62f, 0.52f, -0.06f), Segment(x, y, 0.52f, -0.06f, 0.78f, 0.62f)), Segment(x, y, 0.36f, 0.36f, 0.68f, 0.36f)) - 0.075f;
        return MathF.Min(big, small);
    }

    private static float MotionShape(float x, float y)
    {
        var ball = Length(x - 0.38f, y) - 0.34f;
        var lines = MathF.Min(Segment(x, y, -0.82f, -0.3f, -0.16f, -0.3f), MathF.Min(Segment(x, y, -0.7f, 0f, -0.1f, 0f), Segment(x, y, -0.82f, 0.3f, -0.16f, 0.3f))) - 0.07f;
        return MathF.Min(ball, lines);
    }

    /// <summary>An arrow turning back on itself round a small play triangle: shown again.</summary>
    public static float ReplayArrow(float x, float y)
    {
        var r = Length(x, y);
        var angle = MathF.Atan2(y, x);

        // Three quarters of a ring, open at the upper left, with the head at the open end.
        var ring = MathF.Abs(r - 0.62f) - 0.11f;
        var open = angle < -1.9f || angle > 2.9f ? 0.3f : -1f;
        var arc = MathF.Max(ring, open);
        var head = Triangle(x, y, -0.92f, -0.5f, -0.28f, -0.5f, -0.62f, -0.02f);
        var play = Triangle(x, y, -0.16f, -0.26f, -0.16f, 0.26f, 0.26f, 0f) + 0.02f;
        return MathF.Min(MathF.Min(arc, head), play);
    }

    /// <summary>Distance to a filled triangle (negative inside), for glyphs with points.</summary>
    private static float Triangle(float x, float y, float ax, float ay, float bx, float by, float cx, float cy)
    {
        var edges = MathF.Min(Segment(x, y, ax, ay, bx, by), MathF.Min(Segment(x, y, bx, by, cx, cy), Segment(x, y, cx, cy, ax, ay)));
        var d1 = ((bx - ax) * (y - ay)) - ((by - ay) * (x - ax));
        var d2 = ((cx - bx) * (y - by)) - ((cy - by) * (x - bx));
        var d3 = ((ax - cx) * (y - cy)) - ((ay - cy) * (x - cx));
        var inside = (d1 >= 0 && d2 >= 0 && d3 >= 0) || (d1 <= 0 && d2 <= 0 && d3 <= 0);
        return inside ? -edges : edges;
    }

    /// <summary>A shape with a diagonal stroke through it, cut free of the shape by a small gap.</summary>
    private static float Struck(float shape, float x, float y)
    {
        var stroke = Segment(x, y, -0.72f, -0.72f, 0.72f, 0.72f);
        return MathF.Min(MathF.Max(shape, -(stroke - 0.17f)), stroke - 0.08f);
    }

    private static Picture Glyph(string name, Func<float, float, float> shape)
    {
        var p = new Picture(96, 96) { Name = name };
        p.Paint((u, v) => Color.White.WithAlpha(Fill(shape((u * 2f) - 1f, (v * 2f) - 1f))));
        return p;
    }

    private static Picture Knob(string name, Color face, Color rim)
    {
        var p = new Picture(96, 96) { Name = name };
        p.Paint((u, v) =>
        {
            var d = Length((u * 2f) - 1f, (v * 2f) - 1f);
            return Over(rim.WithAlpha(Fill(d - 0.96f)), face, Fill(d - 0.78f));
        });
        return p;
    }

    /// <summary>A rounded track twice as wide as high, with a soft inner shade along its top.</summary>
    private static Picture Track(string name, Color color)
    {
        var p = new Picture(128, 64) { Name = name };
        p.Paint((u, v) =>
        {
            var x = ((u * 2f) - 1f) * 2f;
            var y = (v * 2f) - 1f;
            var d = Segment(x, y, -1f, 0f, 1f, 0f) - 0.96f;
            var shade = Math.Clamp(-y, 0f, 1f) * 0.18f;
            return Over(color.WithAlpha(Fill(d * 0.66f)), Color.Black.WithAlpha(shade), Fill(d * 0.66f + 0.12f));
        });
        return p;
    }
}
