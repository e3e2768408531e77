using System.Diagnostics;
using Raylib_cs;
using Turnball.Desktop.Audio;
using Turnball.Desktop.Input;
using Turnball.Desktop.Rendering;
using Turnball.Desktop.UI;
using Turnball.Engine.Audio;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;

namespace Turnball.Desktop.Window;

/// <summary>
/// The one window of the process, the platform a <see cref="GameHost"/> runs the game on: opens it
/// where it was last time (else portrait and fitted to the screen), gives the world its renderer, sound
/// and the player's input, follows resizes, focus and F11, and closes everything cleanly.
/// </summary>
public sealed unsafe class GameWindow : IHostPlatform, IDisposable
{
    private static GameWindow? s_open;

    private World? _world;
    private int _appliedFps = -1;
    private WindowPlacement _windowed;
    private long _positionPolledAt;

    /// <summary>Seconds between two reads of the window's position (a move is stored once it settled, 0.5 s on).</summary>
    public const double PositionPollSeconds = 1.0;
    private bool _disposed;

    private GameWindow(WindowOptions options, RaylibSoundDevice? sound)
    {
        Options = options;
        Sound = sound;
        Renderer = new RaylibRenderer();
    }

    public WindowOptions Options { get; }

    public RaylibRenderer Renderer { get; }

    public RaylibInput Input { get; } = new();

    /// <summary>The mouse, touches and keys: the bottom of the world's input stack.</summary>
    public IInputSource Device => Input;

    /// <summary>Null when there is no sound device (or sound was not asked for).</summary>
    public RaylibSoundDevice? Sound { get; }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>
    /// Where the window is now: its size and position out of full screen (the last ones it had while
    /// full screen) and whether it is full screen.
    /// </summary>
    public WindowPlacement Placement => _windowed with { FullScreen = IsFullScreen };

    private static bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>The player asked to close the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The window draws with 4x multisampling.</summary>
    public bool Multisampled { get; private init; }

    /// <summary>The OpenGL driver's own name ("" when it could not be read).</summary>
    public string RendererName { get; private init; } = "";

    /// <summary>Opens the window.</summary>
    /// <exception cref="DisplayUnavailableException">There is no display or the window did not open.</exception>
    /// <exception cref="InvalidOperationException">A window is already open in this process.</exception>
    public static GameWindow Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (s_open is not null)
        {
            throw new InvalidOperationException("The game window is already open; a process has one window.");
        }

        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            throw new DisplayUnavailableException(problem);
        }

        UiFonts.Locate();
        StartupLog.Mark("display check");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Opened first without multisampling: on a CPU rasteriser (llvmpipe and the like) 4x samples cost
        // more than the rest of the frame, so the window stays as it is there. raylib only adds flags,
        // so only the multisampled window is a second opening (on a real GPU, where it is quick).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var width = options.Width ?? 540;
        var height = options.Height ?? 960;
        InitWindow(width, height, options.Title);
        var renderer = GlInfo.Renderer();
        var software = GlInfo.IsSoftware(renderer);
        if (options.Antialias && (options.ForceAntialias || !software))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, options.Title);
            if (!Raylib.IsWindowReady())
            {
                // Some drivers offer no multisampled window at all; rather plain edges than no game.
                Log.Warning("The window could not be opened with multisampling; edges are drawn without.");
                InitWindow(width, height, options.Title);
            }
        }
        else if (options.Antialias)
        {
            Log.Info($"Software OpenGL ({renderer}): edges drawn without multisampling.");
        }

        var samples = GlInfo.Samples();
        StartupLog.Mark("GL window");

        // Escape belongs to the game; only closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowPlacement? placed = null;
        if (options.Width is null && options.Height is null)
        {
            if (options.Placement is { } placement)
            {
                placed = Place(placement);
            }
            else
            {
                FitToScreen();
            }
        }

        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        SetIcon();
        StartupLog.Mark("window icon");

        var sound = options.Audio ? RaylibSoundDevice.TryOpen() : null;
        StartupLog.Mark("sound device");
        var window = new GameWindow(options, sound) { Multisampled = samples > 1, RendererName = renderer };
        StartupLog.Mark("renderer: shaders and fonts");
        if (placed is { } at)
        {
            // The window system may take a moment to report the new size; this is the size it was given.
            window._windowed = at with { FullScreen = false };
            if (at.FullScreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }
        }
        else
        {
            window.FollowPlacement();
        }

        s_open = window;
        return window;
    }

    private static void InitWindow(int width, int height, string title)
    {
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException("The window could not be opened (no usable display or OpenGL 3.3 driver). Use --headless to run without one.");
        }
    }

    /// <summary>A portrait 9:16 window as tall as most of the screen, centred.</summary>
    private static void FitToScreen()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0)
        {
            return;
        }

        var h = (int)(mh * 0.88f);
        var w = h * 9 / 16;
        if (w > mw * 0.95f)
        {
            w = (int)(mw * 0.95f);
            h = w * 16 / 9;
        }

        Raylib.SetWindowSize(w, h);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + ((mw - w) / 2), (int)origin.Y + ((mh - h) / 2));
    }

    /// <summary>Puts the window where it was, made to fit the monitors there are now (full screen comes after).</summary>
    private static WindowPlacement Place(WindowPlacement placement)
    {
        var fitted = placement.FitTo(Monitors());
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(fitted.X, fitted.Y);
        return fitted;
    }

    /// <summary>The monitors present, the primary one first.</summary>
    public static IReadOnlyList<ScreenArea> Monitors()
    {
        var count = Raylib.GetMonitorCount();
        var list = new List<ScreenArea>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var origin = Raylib.GetMonitorPosition(i);
            var w = Raylib.GetMonitorWidth(i);
            var h = Raylib.GetMonitorHeight(i);
            if (w > 0 && h > 0)
            {
                list.Add(new ScreenArea((int)origin.X, (int)origin.Y, w, h));
            }
        }

        return list;
    }

    private static void SetIcon()
    {
        // raylib copies the pixels; the pinned buffer only has to live for the call.
        PictureImages.With(WindowIcon.Draw(), static image =>
        {
            Raylib.SetWindowIcon(image);
            return true;
        });
    }

    /// <summary>Gives a world the window's renderer, sound device and screen size (the host adds the input).</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        world.Renderer = Renderer;
        if (Sound is not null)
        {
            world.SetService<ISoundDevice>(Sound);
        }

        world.SetService<IPadRumble>(Input.Pads);
        SyncScreen(world);
    }

    private static void SyncScreen(World world)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var screen = world.Screen;
        if (screen.Width != w || screen.Height != h)
        {
            screen.Resize(w, h);
        }

        screen.FullScreen = IsFullScreen;
        screen.Focused = Raylib.IsWindowFocused();
        var scale = Raylib.GetWindowScaleDPI().X;
        screen.Dpi = 96f * (scale > 0f ? scale : 1f);
    }

    /// <summary>Takes the renderer, the sound device and the input back from a world.</summary>
    public void Detach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.InputSources.Remove(Input);
        if (world.Renderer == Renderer)
        {
            world.Renderer = null;
        }

        if (world.GetService<IPadRumble>() == Input.Pads)
        {
            world.Services.Remove(typeof(IPadRumble));
        }

        if (Sound is not null && world.GetService<ISoundDevice>() == Sound)
        {
            world.Services.Remove(typeof(ISoundDevice));
        }

        if (_world == world)
        {
            _world = null;
        }
    }

    /// <summary>Notes the window's size and position while it is neither full screen nor minimised.</summary>
    /// <summary>Reads where the window is now, whenever a frame last did (before <see cref="Placement"/> is kept for good).</summary>
    public void RefreshPlacement() => FollowPlacement(force: true);

    /// <summary>
    /// Notes the windowed size every frame and the position at most every <see cref="PositionPollSeconds"/> (at
    /// once when the size changed): asking where the window is waits for the X server, a frame's worth of
    /// drawing on a busy software renderer.
    /// </summary>
    private void FollowPlacement(bool force = false)
    {
        if (IsFullScreen || Raylib.IsWindowMinimized() || Raylib.GetScreenWidth() <= 0 || Raylib.GetScreenHeight() <= 0)
        {
            return;
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var now = Stopwatch.GetTimestamp();
        if (force || !_windowed.HasPosition || width != _windowed.Width || height != _windowed.Height
            || Stopwatch.GetElapsedTime(_positionPolledAt, now).TotalSeconds >= PositionPollSeconds)
        {
            var at = Raylib.GetWindowPosition();
            _positionPolledAt = now;
            _windowed = new WindowPlacement((int)at.X, (int)at.Y, width, height, HasPosition: true, FullScreen: false);
        }
    }

    /// <summary>Before a frame: the window's size and the frame rate the game asks for.</summary>
    public void BeginFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        FollowPlacement();
        SyncScreen(world);
        var fps = Options.FrameRateOverride ?? world.Time.TargetFrameRate;
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(Math.Max(0, fps));
            _appliedFps = fps;
        }
    }

    /// <summary>After a frame: F11 and the sound; false once the player closed the window.</summary>
    public bool EndFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);

        // Read through the world's input, so a quick tap of the key counts too.
        if (world.Input.IsKeyPressed(Engine.Input.Key.F11))
        {
            // The size and position to come back to, as they are this moment.
            FollowPlacement(force: true);
            Raylib.ToggleBorderlessWindowed();
        }

        Sound?.Update();
        return !Raylib.WindowShouldClose();
    }

    /// <summary>Writes a picture (a captured frame) as a PNG file; false with a logged reason on failure.</summary>
    public static bool SavePng(Turnball.Engine.Rendering.Picture picture, string path)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot cannot be written to {path}: {ex.Message}");
            return false;
        }

        var ok = PictureImages.With(picture, image => Raylib.ExportImage(image, path));

        if (!ok)
        {
            Log.Error($"The screenshot cannot be written to {path}.");
        }

        return ok;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_world is not null)
        {
            Detach(_world);
        }

        Input.Dispose();

        // The renderer frees its meshes, pictures, shaders and fonts while the window's context is there.
        Renderer.Dispose();
        Sound?.Dispose();

        // Raylib keeps its window flags from one window to the next: one closed full screen would make the
        // next window's first F11 a way back from a full screen it never had.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        Raylib.CloseWindow();
        s_open = null;
    }
}
