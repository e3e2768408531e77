namespace Turnball.Desktop.Window;

/// <summary>A monitor's rectangle on the desktop, in pixels from the desktop's top left.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    /// <summary>Pixels this area shares with a rectangle (0 when they do not meet).</summary>
    public long Overlap(int x, int y, int width, int height)
    {
        var w = Math.Min(X + Width, x + width) - Math.Max(X, x);
        var h = Math.Min(Y + Height, y + height) - Math.Max(Y, y);
        return w > 0 && h > 0 ? (long)w * h : 0;
    }
}
