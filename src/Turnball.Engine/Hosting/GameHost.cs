using System.Diagnostics;
using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;

namespace Turnball.Engine.Hosting;

/// <summary>
/// Runs a world frame by frame on a platform: the window, or nothing for headless runs. The platform's
/// device sits at the bottom of the world's input stack; observers watch the frames and end the run.
/// The window, the headless host, scenarios and benchmarks all run their frames here.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly List<IFrameObserver> _observers = new();
    private bool _disposed;

    /// <summary>Attaches <paramref name="world"/> to <paramref name="platform"/>; neither is owned (the caller disposes them).</summary>
    public GameHost(IHostPlatform platform, World world, IFrameClock clock)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(clock);
        Platform = platform;
        World = world;
        Clock = clock;
        platform.Attach(world);
        if (platform.Device is { } device)
        {
            world.InputSources.Add(InputLayer.Device, device);
        }
    }

    public IHostPlatform Platform { get; }

    public World World { get; }

    /// <summary>The time each frame gets; may be swapped between frames (a measurement holds it steady).</summary>
    public IFrameClock Clock { get; set; }

    /// <summary>Frames run by this host.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Milliseconds the last frame took: platform, play, drawing and the buffer swap (any frame-rate wait included).</summary>
    public double LastFrameMilliseconds { get; private set; }

    /// <summary>The player closed the window during the last frame.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>True once an observer (or the platform) asked to end the run in this frame.</summary>
    public bool Stopping { get; private set; }

    /// <summary>What the run ends with: 0, or the code of the first stop that gave another.</summary>
    public int ExitCode { get; private set; }

    public void Observe(IFrameObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        _observers.Add(observer);
    }

    internal bool StopObserving(IFrameObserver observer) => _observers.Remove(observer);

    /// <summary>Ends the run after this frame; asked before the frame, the frame is not run. The first stop's code stands.</summary>
    public void Stop(int exitCode = 0)
    {
        if (!Stopping)
        {
            Stopping = true;
            ExitCode = exitCode;
        }
    }

    /// <summary>Runs frames until something stops the run; returns its exit code.</summary>
    public int Run()
    {
        while (RunFrame())
        {
        }

        return ExitCode;
    }

    /// <summary>One frame on the clock's time; false when the run was asked to end.</summary>
    public bool RunFrame() => Frame(null);

    /// <summary>One frame of <paramref name="seconds"/>, whatever the clock says.</summary>
    public bool RunFrame(float seconds) => Frame(seconds);

    private bool Frame(float? seconds)
    {
        Stopping = false;
        for (var i = 0; i < _observers.Count; i++)
        {
            _observers[i].BeforeFrame(this);
        }

        if (Stopping)
        {
            return false;
        }

        var start = Stopwatch.GetTimestamp();
        var delta = seconds ?? Clock.NextFrame();
        Platform.BeginFrame(World);
        World.Frame(delta);
        CloseRequested = !Platform.EndFrame(World);
        LastFrameMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        FrameCount++;
        if (FrameCount == 1)
        {
            StartupLog.Finish("first frame");
        }

        for (var i = 0; i < _observers.Count; i++)
        {
            _observers[i].AfterFrame(this);
        }

        if (CloseRequested)
        {
            Stop();
        }

        return !Stopping;
    }

    /// <summary>Detaches the world from the platform; both live on.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (Platform.Device is { } device)
        {
            World.InputSources.Remove(device);
        }

        Platform.Detach(World);
    }
}
