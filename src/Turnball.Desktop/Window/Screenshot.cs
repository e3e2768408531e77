using Turnball.Desktop.Rendering;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;

namespace Turnball.Desktop.Window;

/// <summary>Writes a PNG of one frame of the run, then ends it (exit code 1 when the file cannot be written).</summary>
public sealed class Screenshot : IFrameObserver
{
    /// <summary>The frame a screenshot shows when no frame count was given.</summary>
    public const int DefaultFrame = 60;

    private readonly RaylibRenderer _renderer;
    private int _frame;

    /// <param name="frame">The frame to capture, counted from 1 at the start of the run.</param>
    public Screenshot(RaylibRenderer renderer, int frame, string path)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentOutOfRangeException.ThrowIfLessThan(frame, 1);
        ArgumentNullException.ThrowIfNull(path);
        _renderer = renderer;
        Frame = frame;
        Path = path;
    }

    public int Frame { get; }

    public string Path { get; }

    public void BeforeFrame(GameHost host)
    {
        if (_frame + 1 == Frame)
        {
            _renderer.RequestCapture();
        }
    }

    public void AfterFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (++_frame != Frame)
        {
            return;
        }

        if (_renderer.LastCapture is not { } shot || !GameWindow.SavePng(shot, Path))
        {
            host.Stop(1);
            return;
        }

        Log.Info($"Screenshot of frame {Frame} written to {Path}.");
        host.Stop();
    }
}
