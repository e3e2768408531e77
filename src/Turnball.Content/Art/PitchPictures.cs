using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Content.Art;

/// <summary>Pictures painted in code: the mown pitch with its markings, the ball's patches, the goal net.</summary>
public static class PitchPictures
{
    private const int PixelsPerMetre = 24;
    private const float Line = 0.09f;

    /// <summary>
    /// Grass in broad stripes across the pitch, with the outline, centre line and circle, and a box in
    /// front of each goal. Painted for a plane of width x length (x right, z away from the camera).
    /// </summary>
    public static Picture Grass(float width, float length, float goalWidth, float cornerCut = 0f)
    {
        var pic = new Picture(Math.Max(8, (int)(width * PixelsPerMetre)), Math.Max(8, (int)(length * PixelsPerMetre)))
        {
            Name = "Grass",
        };
        var stripes = Math.Max(4, 2 * (int)MathF.Round(length / 3.2f));
        var stripeLen = length / stripes;
        var hw = width * 0.5f;
        var hl = length * 0.5f;
        var circle = MathF.Min(width, length) * 0.16f;
        var boxW = MathF.Min(goalWidth + 2.2f, width - 1f) * 0.5f;
        var boxD = MathF.Min(2.2f, length * 0.16f);
        var inset = 0.3f;
        pic.Paint((u, v) =>
        {
            var x = (u - 0.5f) * width;
            var z = (0.5f - v) * length;
            var stripe = (int)MathF.Floor((z + hl) / stripeLen);
            var c = (stripe & 1) == 0 ? Palette.GrassDark : Palette.GrassLight;

            // A faint mower grain keeps large stripes from looking flat.
            var grain = 0.015f * MathF.Sin((x * 9.1f) + (z * 2.3f));
            c = new Color(c.R + grain, c.G + grain, c.B + grain, 1f);

            var ax = MathF.Abs(x);
            var az = MathF.Abs(z);

            // Behind a cut corner's wall the grass is the darker surround.
            if (cornerCut > 0f && (ax - (hw - cornerCut)) + (az - (hl - cornerCut)) > cornerCut)
            {
                return Palette.Surround;
            }

            var r = MathF.Sqrt((x * x) + (z * z));
            var mark =
                (MathF.Abs(ax - (hw - inset)) < Line && az <= hl - inset + Line)
                || (MathF.Abs(az - (hl - inset)) < Line && ax <= hw - inset + Line)
                || MathF.Abs(z) < Line
                || MathF.Abs(r - circle) < Line
                || r < Line * 1.8f
                || (MathF.Abs(ax - boxW) < Line && az > hl - inset - boxD && az < hl - inset)
                || (MathF.Abs(az - (hl - inset - boxD)) < Line && ax < boxW + Line);
            return mark ? Palette.Marking : c;
        });
        return pic;
    }

    /// <summary>White with twelve dark five-sided patches (at the corners of an icosahedron), for a sphere's wrap-around coordinates.</summary>
    public static Picture Ball()
    {
        var pic = new Picture(128, 64) { Name = "Ball" };
        var phiG = (1f + MathF.Sqrt(5f)) * 0.5f;
        var centres = new[]
        {
            new Vector3(0, 1, phiG), new Vector3(0, -1, phiG), new Vector3(0, 1, -phiG), new Vector3(0, -1, -phiG),
            new Vector3(1, phiG, 0), new Vector3(-1, phiG, 0), new Vector3(1, -phiG, 0), new Vector3(-1, -phiG, 0),
            new Vector3(phiG, 0, 1), new Vector3(-phiG, 0, 1), new Vector3(phiG, 0, -1), new Vector3(-phiG, 0, -1),
        };
        for (var i = 0; i < centres.Length; i++)
        {
            centres[i] = Vector3.Normalize(centres[i]);
        }

        pic.Paint((u, v) =>
        {
            var theta = MathF.PI * 2f * u;
            var phi = (MathF.PI * 0.5f) - (MathF.PI * v);
            var d = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
            var best = -1f;
            foreach (var c in centres)
            {
                best = MathF.Max(best, Vector3.Dot(c, d));
            }

            // cos(19 degrees): patches about a third of the way to their neighbours.
            return best > 0.945f ? Palette.BallPatch : Palette.BallWhite;
        });
        return pic;
    }

    /// <summary>A light mesh of cords on a see-through ground.</summary>
    public static Picture Net()
    {
        var pic = new Picture(64, 64) { Name = "Net" };
        pic.Paint((u, v) =>
        {
            var fu = (u * 8f) - MathF.Floor(u * 8f);
            var fv = (v * 8f) - MathF.Floor(v * 8f);
            var cord = fu < 0.14f || fv < 0.14f;
            return cord ? Palette.Net : Palette.Net.WithAlpha(0.08f);
        });
        return pic;
    }

    /// <summary>Yellow with dark diagonal bands, the warning look of the corner blades.</summary>
    public static Picture Hazard()
    {
        var pic = new Picture(64, 16) { Name = "Hazard" };
        pic.Paint((u, v) => ((int)MathF.Floor(((u * 4f) + v) * 2f) & 1) == 0 ? Palette.Blade : Palette.BladeEdge);
        return pic;
    }
}
