/*
 * Forwards to the screen of World.Current, looked up on each read, and throws
 * InvalidOperationException while there is none.
 */
namespace Turnball.Engine.Core;

/// <summary>The running world's screen.</summary>
public static class Screen
{
    private static ScreenInfo Info => World.Current?.Screen ?? throw new InvalidOperationException("No world is running.");

    public static int Width => Info.Width;

    public static int Height => Info.Height;

    public static float Dpi => Info.Dpi;

    public static System.Numerics.Vector4 SafeArea => Info.SafeArea;
}
