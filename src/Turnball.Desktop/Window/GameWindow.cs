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
/// portrait and fitted to the screen, gives the world its renderer, sound and the player's input, follows
/// resizes and F11, and closes everything cleanly.
/// </summary>
public sealed unsafe class GameWindow : IHostPlatform, IDisposable
{
    private static GameWindow? s_open;

    private World? _world;
    private int _appliedFps = -1;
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
        if (options.Width is null && options.Height is null)
        {
            FitToScreen();
        }

        Raylib.SetWindowMinSize(180, 320);
        SetIcon();
        StartupLog.Mark("window icon");

        var sound = options.Audio ? RaylibSoundDevice.TryOpen() : null;
        StartupLog.Mark("sound device");
        var window = new GameWindow(options, sound) { Multisampled = samples > 1, RendererName = renderer };
        StartupLog.Mark("renderer: shaders and fonts");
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

    private static void SetIcon()
    {
        var picture = WindowIcon.Draw();
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };

            // raylib copies the pixels; the pinned buffer only has to live for the call.
            Raylib.SetWindowIcon(image);
        }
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

        screen.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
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

        if (Sound is not null && world.GetService<ISoundDevice>() == Sound)
        {
            world.Services.Remove(typeof(ISoundDevice));
        }

        if (_world == world)
        {
            _world = null;
        }
    }

    /// <summary>Before a frame: the window's size and the frame rate the game asks for.</summary>
    public void BeginFrame(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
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

        bool ok;
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            ok = Raylib.ExportImage(image, path);
        }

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
        Raylib.CloseWindow();
        s_open = null;
    }
}
