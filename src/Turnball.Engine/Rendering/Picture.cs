using Turnball.Engine.Mathx;

namespace Turnball.Engine.Rendering;

/// <summary>
/// An RGBA image made in code: four bytes per pixel, rows from the top. After drawing into
/// <see cref="Pixels"/> call <see cref="MarkChanged"/> so the GPU copy is refreshed. Painting waits
/// until the pixels are first read, so a picture nobody draws (every run without a window) costs nothing.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width}x{height} pixels is not allowed.");
        }

        Width = width;
        Height = height;
    }

    private byte[]? _pixels;

    // Paints asked for before the pixels were first read, in order.
    private List<Func<float, float, Color>>? _pending;

    public string Name { get; set; } = "Picture";

    public int Width { get; }

    public int Height { get; }

    /// <summary>R, G, B, A bytes, row by row from the top; made (and any waiting paint done) on first read.</summary>
    public byte[] Pixels => _pixels ?? Realize();

    /// <summary>The pixels exist: something read them, or they were painted with nothing waiting.</summary>
    public bool IsRealized => _pixels is not null;

    /// <summary>Smooth scaling when drawn larger or smaller (off for pixel art).</summary>
    public bool Smooth { get; set; } = true;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var (r, g, b, a) = color.ToBytes();
        var i = ((y * Width) + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }

        MarkChanged();
    }

    /// <summary>
    /// Fills every pixel from a function of its centre in 0..1 (u right, v down). Until the pixels are first
    /// read the function is only kept, so it must give the same colours then as now.
    /// </summary>
    public void Paint(Func<float, float, Color> shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (_pixels is null)
        {
            (_pending ??= new()).Add(shader);
            MarkChanged();
            return;
        }

        Run(shader);
        MarkChanged();
    }

    private byte[] Realize()
    {
        _pixels = new byte[Width * Height * 4];
        if (_pending is { } pending)
        {
            _pending = null;
            foreach (var shader in pending)
            {
                Run(shader);
            }
        }

        return _pixels;
    }

    private void Run(Func<float, float, Color> shader)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, shader((x + 0.5f) / Width, (y + 0.5f) / Height));
            }
        }
    }

    /// <summary>A white disc whose alpha falls off smoothly to the rim (shadows, sparks).</summary>
    public static Picture SoftDisc(int size = 64, float hardness = 0.35f)
    {
        var p = new Picture(size, size) { Name = "SoftDisc" };
        p.Paint((u, v) =>
        {
            var dx = (u - 0.5f) * 2f;
            var dy = (v - 0.5f) * 2f;
            var d = MathF.Sqrt((dx * dx) + (dy * dy));
            var a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - ((d - hardness) / (1f - hardness));
            return new Color(1f, 1f, 1f, a * a * (3f - (2f * a)));
        });
        return p;
    }
}
