using System.Numerics;
using Raylib_cs;
using Turnball.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Turnball.Desktop.UI;

/// <summary>
/// The 2D shapes the UI is made of, in screen pixels with y up (converted to raylib's y-down here).
/// </summary>
internal sealed class UiShapes
{
    /// <summary>The window's height in pixels this frame, to turn y up into raylib's y down.</summary>
    public float ScreenHeight { get; set; }

    public Rectangle ToRaylib(UiRect r) => new(r.X, ScreenHeight - r.YMax, r.Width, r.Height);

    public Vector2 ToRaylib(Vector2 p) => new(p.X, ScreenHeight - p.Y);

    public static RColor ToRaylib(Turnball.Engine.Mathx.Color c, float alpha) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels (square when tiny).</summary>
    public void Rounded(UiRect r, float radius, RColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0)
        {
            return;
        }

        var shorter = MathF.Min(r.Width, r.Height);
        radius = MathF.Min(radius, shorter * 0.5f);
        if (radius < 0.75f)
        {
            Raylib.DrawRectangleRec(ToRaylib(r), color);
            return;
        }

        var segments = Math.Clamp((int)(radius / 2f), 4, 16);
        Raylib.DrawRectangleRounded(ToRaylib(r), (2f * radius) / shorter, segments, color);
    }

    /// <summary>A soft drop shadow: a few stacked translucent rounded rects growing outwards.</summary>
    public void Shadow(UiRect r, float radius, Vector2 offset, float spread, RColor color)
    {
        if (color.A == 0)
        {
            return;
        }

        const int Layers = 3;
        var layer = new RColor(color.R, color.G, color.B, (byte)Math.Max(1, color.A / Layers));
        for (var i = 0; i < Layers; i++)
        {
            var grow = spread * (1f - (i / (float)Layers));
            var g = new UiRect(r.X + offset.X - grow, r.Y + offset.Y - grow, r.Width + (2f * grow), r.Height + (2f * grow));
            Rounded(g, radius + grow, layer);
        }
    }

    /// <summary>
    /// The part of a (rounded) rectangle swept from <paramref name="startDeg"/> by <paramref name="sweepDeg"/>
    /// (counter-clockwise positive, y up) around its centre; pass the white texture for a plain colour.
    /// </summary>
    public void Radial(UiRect r, float radius, float startDeg, float sweepDeg, Texture2D texture, RColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f || MathF.Abs(sweepDeg) < 0.01f || color.A == 0)
        {
            return;
        }

        var hw = r.Width * 0.5f;
        var hh = r.Height * 0.5f;
        radius = MathF.Min(radius, MathF.Min(hw, hh));
        var centre = r.Center;
        var steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(sweepDeg) / 3f));

        var textured = true;
        Rlgl.CheckRenderBatchLimit((steps + 4) * 3);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var corner = MathF.Atan2(hh, hw) * (180f / MathF.PI);
        var prevDeg = startDeg;
        var prev = Boundary(startDeg, hw, hh, radius);
        for (var i = 1; i <= steps; i++)
        {
            var deg = startDeg + (sweepDeg * i / steps);

            // A corner inside this step gets its own vertex, so square corners stay square.
            for (var k = 0; k < 4; k++)
            {
                var c = k switch { 0 => corner, 1 => 180f - corner, 2 => 180f + corner, _ => 360f - corner };
                if (StrictlyBetween(prevDeg, deg, c))
                {
                    var mid = Boundary(c, hw, hh, radius);
                    Triangle(centre, centre + prev, centre + mid, r, textured);
                    prev = mid;
                }
            }

            var next = Boundary(deg, hw, hh, radius);
            Triangle(centre, centre + prev, centre + next, r, textured);
            prev = next;
            prevDeg = deg;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static bool StrictlyBetween(float a0, float a1, float c)
    {
        var lo = MathF.Min(a0, a1);
        var hi = MathF.Max(a0, a1);
        var shifted = c + (360f * MathF.Ceiling((lo - c) / 360f));
        return shifted > lo + 1e-4f && shifted < hi - 1e-4f;
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, UiRect r, bool textured)
    {
        // raylib culls one winding; order the corners the way its own shapes are wound on screen.
        var sa = ToRaylib(a);
        var sb = ToRaylib(b);
        var sc = ToRaylib(c);
        var cross = ((sb.X - sa.X) * (sc.Y - sa.Y)) - ((sb.Y - sa.Y) * (sc.X - sa.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Vertex(a, r, textured);
        Vertex(b, r, textured);
        Vertex(c, r, textured);
    }

    private void Vertex(Vector2 p, UiRect r, bool textured)
    {
        if (textured)
        {
            Rlgl.TexCoord2f((p.X - r.X) / r.Width, (r.YMax - p.Y) / r.Height);
        }

        var q = ToRaylib(p);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    /// <summary>Where a ray from the centre at <paramref name="deg"/> leaves the rounded rectangle.</summary>
    private static Vector2 Boundary(float deg, float hw, float hh, float radius)
    {
        var rad = deg * (MathF.PI / 180f);
        var dx = MathF.Cos(rad);
        var dy = MathF.Sin(rad);
        var tx = MathF.Abs(dx) > 1e-6f ? hw / MathF.Abs(dx) : float.PositiveInfinity;
        var ty = MathF.Abs(dy) > 1e-6f ? hh / MathF.Abs(dy) : float.PositiveInfinity;
        var t = MathF.Min(tx, ty);

        if (radius <= 0f)
        {
            return new Vector2(dx * t, dy * t);
        }

        var px = dx * t;
        var py = dy * t;
        if (MathF.Abs(px) > hw - radius && MathF.Abs(py) > hh - radius)
        {
            var cx = MathF.CopySign(hw - radius, dx);
            var cy = MathF.CopySign(hh - radius, dy);
            var b = (dx * cx) + (dy * cy);
            var c = (cx * cx) + (cy * cy) - (radius * radius);
            t = b + MathF.Sqrt(MathF.Max(0f, (b * b) - c));
        }

        return new Vector2(dx * t, dy * t);
    }
}
