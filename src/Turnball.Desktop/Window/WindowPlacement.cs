namespace Turnball.Desktop.Window;

/// <summary>
/// Where the window was and how big: its size and position when not full screen (pixels, the drawing
/// area's top left on the desktop) and whether it was full screen. Kept between runs by the program.
/// </summary>
/// <param name="HasPosition">False where the system does not say where windows are: the window is centred.</param>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool HasPosition, bool FullScreen)
{
    /// <summary>The smallest window the game opens (it still reads at this size).</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 320;

    /// <summary>
    /// This placement made to fit the monitors present: no bigger than the monitor it is on, and wholly on
    /// it. One that lies off every monitor (a monitor unplugged since) is centred on <paramref name="monitors"/>[0].
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<ScreenArea> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        var width = Math.Max(MinWidth, Width);
        var height = Math.Max(MinHeight, Height);
        if (monitors.Count == 0)
        {
            return this with { Width = width, Height = height };
        }

        var on = -1;
        long best = 0;
        if (HasPosition)
        {
            for (var i = 0; i < monitors.Count; i++)
            {
                var overlap = monitors[i].Overlap(X, Y, width, height);
                if (overlap > best)
                {
                    best = overlap;
                    on = i;
                }
            }
        }

        var m = monitors[Math.Max(on, 0)];
        width = Math.Clamp(width, Math.Min(MinWidth, m.Width), Math.Max(MinWidth, m.Width));
        height = Math.Clamp(height, Math.Min(MinHeight, m.Height), Math.Max(MinHeight, m.Height));
        if (on < 0)
        {
            return this with { X = m.X + ((m.Width - width) / 2), Y = m.Y + ((m.Height - height) / 2), Width = width, Height = height, HasPosition = true };
        }

        var x = Math.Clamp(X, m.X, Math.Max(m.X, m.X + m.Width - width));
        var y = Math.Clamp(Y, m.Y, Math.Max(m.Y, m.Y + m.Height - height));
        return this with { X = x, Y = y, Width = width, Height = height };
    }
}
