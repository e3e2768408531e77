using Turnball.Engine.Core;
using Turnball.Engine.Logging;

namespace Turnball.Engine.Raylib.Window;

/// <summary>Runs a world in the window until it is closed (or for a number of frames, or to a screenshot).</summary>
public static class WindowHost
{
    /// <summary>The frame a screenshot shows when no frame count was given.</summary>
    public const int DefaultScreenshotFrame = 60;

    /// <summary>
    /// Opens the window, builds the scene into the world and runs it. Returns the process exit code:
    /// 0 when done, 1 when the window could not open or the screenshot could not be written.
    /// </summary>
    public static int Run(World world, WindowOptions options, Action<World>? build = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        GameWindow window;
        try
        {
            window = GameWindow.Open(options);
        }
        catch (DisplayUnavailableException ex)
        {
            Log.Error(ex.Message);
            return 1;
        }

        using (window)
        {
            window.Attach(world);
            build?.Invoke(world);

            var shotFrame = options.ScreenshotPath is null ? -1 : options.Frames ?? DefaultScreenshotFrame;
            for (var frame = 1; ; frame++)
            {
                if (frame == shotFrame)
                {
                    window.Renderer.RequestCapture();
                }

                var open = window.RunFrame();
                if (frame == shotFrame)
                {
                    var shot = window.Renderer.LastCapture;
                    if (shot is null || !GameWindow.SavePng(shot, options.ScreenshotPath!))
                    {
                        return 1;
                    }

                    Log.Info($"Screenshot of frame {frame} written to {options.ScreenshotPath}.");
                    return 0;
                }

                if (!open || (options.Frames is { } n && frame >= n))
                {
                    return 0;
                }
            }
        }
    }
}
