/*
 * Picks each pixel's colour from its (u, v) position, so the shapes scale with the requested size.
 * The tests run from the outside in and the first match returns, so their order matters.
 */
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;

namespace Turnball.Desktop.Window;

/// <summary>The window icon, drawn in code: a white ball with dark patches on a blue rounded tile.</summary>
public static class WindowIcon
{
    public static Picture Draw(int size = 64)
    {
        var blue = Color.FromHex("#2F6FEB");
        var white = Color.FromHex("#F7F7F2");
        var dark = Color.FromHex("#26303B");
        var orange = Color.FromHex("#F28C28");
        var picture = new Picture(size, size) { Name = "WindowIcon" };
        picture.Paint((u, v) =>
        {
            // Rounded tile.
            var qx = MathF.Max(MathF.Abs(u - 0.5f) - 0.3f, 0f);
            var qy = MathF.Max(MathF.Abs(v - 0.5f) - 0.3f, 0f);
            // Distance beyond a central square of half-width 0.3, less the corner radius 0.2: the
            // tile just reaches the picture's edges, while corner (0, 0) gives 0.283 - 0.2 = 0.083
            // and stays clear.
            var tile = MathF.Sqrt((qx * qx) + (qy * qy)) - 0.2f;
            if (tile > 0f)
            {
                return Color.Clear;
            }

            var bg = v > 0.78f ? orange : blue;
            var dx = u - 0.5f;
            var dy = v - 0.45f;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            if (d > 0.3f)
            {
                return bg;
            }

            if (d > 0.27f)
            {
                return dark;
            }

            // A centre patch and five around it.
            if (d < 0.085f)
            {
                return dark;
            }

            for (var k = 0; k < 5; k++)
            {
                // Steps of 72 degrees from -90, so k = 0 centres a patch at (0.5, 0.23). Patches
                // reach 0.22 + 0.06 = 0.28 from the ball's centre and merge with the outline,
                // which starts at 0.27.
                var a = (-MathF.PI / 2f) + (k * MathF.PI * 2f / 5f);
                var px = 0.5f + (MathF.Cos(a) * 0.22f) - u;
                var py = 0.45f + (MathF.Sin(a) * 0.22f) - v;
                if ((px * px) + (py * py) < 0.06f * 0.06f)
                {
                    return dark;
                }
            }

            return white;
        });
        return picture;
    }
}
