using System.Numerics;

namespace Turnball.Engine.Core;

/// <summary>The screen the world is shown on, in pixels, origin at the bottom left, y up.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>Dots per inch; 0 when the platform does not know.</summary>
    public float Dpi { get; set; } = 96f;

    /// <summary>The part of the screen not covered by notches or bars (x, y, width, height).</summary>
    public Vector4 SafeArea { get; set; } = new(0, 0, 540, 960);

    public bool FullScreen { get; set; }

    /// <summary>The window has the keyboard focus (always true where there is no window).</summary>
    public bool Focused { get; set; } = true;

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        SafeArea = new Vector4(0, 0, Width, Height);
    }
}
