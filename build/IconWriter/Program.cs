using Raylib_cs;
using Turnball.Desktop.Window;
using Turnball.Engine.Rendering;

namespace Turnball.IconWriter;

/// <summary>Writes the game's window icon, drawn at a size fit for desktop menus, to a PNG file.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2)
        {
            Console.Error.WriteLine("usage: Turnball.IconWriter FILE.png [SIZE]");
            return 2;
        }

        var size = 256;
        if (args.Length == 2 && (!int.TryParse(args[1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out size) || size is < 16 or > 1024))
        {
            Console.Error.WriteLine($"The icon size must be a whole number from 16 to 1024 (got \"{args[1]}\").");
            return 2;
        }

        // raylib's own lines (file saved, ...) are noise in a build log.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!GameWindow.SavePng(Smoothed(size), args[0]))
        {
            Console.Error.WriteLine($"The icon could not be written to {args[0]}.");
            return 1;
        }

        return 0;
    }

    /// <summary>
    /// The icon is painted with hard edges, fine at 64 pixels; a menu shows it larger, so it is painted
    /// four times as large and averaged down, which smooths the round edges.
    /// </summary>
    private static Picture Smoothed(int size)
    {
        const int k = 4;
        var big = WindowIcon.Draw(size * k);
        var icon = new Picture(size, size) { Name = "Icon" };
        var src = big.Pixels;
        var dst = icon.Pixels;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Colour weighted by alpha, so clear pixels at the edge do not darken it.
                int r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < k; sy++)
                {
                    for (var sx = 0; sx < k; sx++)
                    {
                        var i = ((((y * k) + sy) * size * k) + (x * k) + sx) * 4;
                        var alpha = src[i + 3];
                        r += src[i] * alpha;
                        g += src[i + 1] * alpha;
                        b += src[i + 2] * alpha;
                        a += alpha;
                    }
                }

                var o = ((y * size) + x) * 4;
                if (a > 0)
                {
                    dst[o] = (byte)(r / a);
                    dst[o + 1] = (byte)(g / a);
                    dst[o + 2] = (byte)(b / a);
                    dst[o + 3] = (byte)(a / (k * k));
                }
            }
        }

        return icon;
    }
}
