using Turnball.Content;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball;

/// <summary>Runs the game in the window or headless, with the player's data folder opened first.</summary>
internal static class GameRunner
{
    /// <summary>Frames a headless run takes when no --frames was given (ten seconds of play).</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <param name="window">How the window opens (its size comes from the request); the player's default when null.</param>
    /// <param name="observe">Adds a tool's observers to a window run, once the scene is built.</param>
    public static int Run(RunRequest request, WindowOptions? window = null, Action<GameHost, GameWindow>? observe = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        try
        {
            return request.Game.Headless ? RunHeadless(request) : RunWindow(request, window ?? new WindowOptions(), observe);
        }
        catch (DataFolderInUseException ex)
        {
            // The other copy keeps playing; this one leaves the folder (and its log) alone.
            Console.Error.WriteLine(ex.Message);
            return 1;
        }
        catch (Exception ex)
        {
            // The details go to the log file; the player gets one line.
            Log.ConsoleEnabled = false;
            Log.Exception(ex);
            Log.ConsoleEnabled = true;
            Console.Error.WriteLine($"turnball: stopped by an internal error: {ex.Message}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
            DataFolder.Close();
            DeleteTempFolder();
        }
    }

    internal static void OpenData(GameOptions options)
    {
        var folder = HeadlessDataFolder(options) ?? DataFolder.Resolve(options.DataDir);
        if (DataFolder.Use(folder) && DataFolder.Current is { } current)
        {
            Prefs.Open(current);
        }
        else
        {
            Prefs.UseMemory();
        }
    }

    /// <summary>
    /// A headless run with no folder given (neither --data-dir nor the environment) plays in a fresh
    /// temporary folder, so simulations and tests never touch the player's own progress.
    /// </summary>
    private static string? HeadlessDataFolder(GameOptions options)
    {
        if (!options.Headless || !string.IsNullOrWhiteSpace(options.DataDir)
            || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable)))
        {
            return null;
        }

        s_tempFolder = Path.Combine(Path.GetTempPath(), "turnball-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..8]);
        return s_tempFolder;
    }

    private static string? s_tempFolder;

    private static void DeleteTempFolder()
    {
        if (s_tempFolder is null)
        {
            return;
        }

        try
        {
            Directory.Delete(s_tempFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only a leftover in the temporary folder.
        }

        s_tempFolder = null;
    }

    private static int RunWindow(RunRequest request, WindowOptions window, Action<GameHost, GameWindow>? observe)
    {
        using var world = new World();
        OpenData(request.Game);
        if (request.Game.Autoplay)
        {
            // The demo plays from a fresh start in memory: the player's progress, coins and settings stay as they are.
            Prefs.UseMemory();
        }

        StartupLog.Mark("data folder and preferences");

        // A size given on the command line is for this run only: the remembered window is neither used nor changed.
        var remember = request.Width is null && request.Height is null;
        WindowMemory? memory = null;
        var options = window with { Width = request.Width, Height = request.Height, Placement = remember ? WindowMemory.Load() : null };
        return RunInWindow(options, world, (host, gameWindow) =>
        {
            if (remember)
            {
                memory = new WindowMemory(gameWindow);
                host.Observe(memory);
            }

            GameScene.Build(world, request.Game);

            // The sounds are made on other cores once the first frame is up (one played before is made when played,
            // and plays when ready): the first frame waits neither for them nor for the threads that make them.
            host.Observe(new AfterFirstFrame(Content.Audio.GameClips.PrepareAll));
            if (world.FindFirstComponent<Game.Online.OnlineLobby>(includeInactive: true) is { } lobby)
            {
                // ONLINE on the start popup connects through LiteNetLib with the configured rules.
                var (lag, loss) = (request.WindowNetLagMs, request.WindowNetLossPercent);
                if (lag > 0 || loss > 0)
                {
                    Log.Info($"Online: the ONLINE screen's connections add {lag} ms of round trip and drop {loss} % of datagrams.");
                }

                lobby.Links = new Net.LiteNetLinks(() => new Net.LinkSettings((Game.Core.GameConfig.Instance?.Network ?? new Game.Core.NetworkVariablesEditor()).silentSeconds, lag, loss));
            }

            if (request.Game.Autoplay)
            {
                // Attract mode: the game plays itself in front of the player.
                Game.Autoplay.AutoPlayer.AddTo(world);
            }

            if (request.ScreenshotPath is { } path)
            {
                host.Observe(new Screenshot(gameWindow.Renderer, request.Frames ?? Screenshot.DefaultFrame, path));
            }
            else if (request.Frames is { } frames)
            {
                host.Observe(new FrameLimit(frames));
            }

            observe?.Invoke(host, gameWindow);
        }, () =>
        {
            memory?.Flush();
            FlushPreferences();
        });
    }

    /// <summary>A write that failed in play (a full disk) gets one more try at close, now there may be room.</summary>
    private static void FlushPreferences()
    {
        if (!Prefs.Flush())
        {
            Log.Warning($"Closing with progress not saved: {Prefs.NotSavingReason}.");
        }
    }

    /// <summary>
    /// Opens the window and runs <paramref name="world"/> in it, set up by <paramref name="setUp"/> (the
    /// scene, the observers), until an observer or the player ends the run; <paramref name="ended"/> runs
    /// then, while the window is still open. Returns the exit code.
    /// </summary>
    internal static int RunInWindow(WindowOptions options, World world, Action<GameHost, GameWindow> setUp, Action? ended = null)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        using var window = OpenWindow(options);
        if (window is null)
        {
            return 1;
        }

        StartupLog.Mark("window ready");

        using var host = new GameHost(window, world, new RealFrameClock());
        setUp(host, window);
        var code = host.Run();
        ended?.Invoke();
        return code;
    }

    /// <summary>The window, or null once the player was told why not: the one place a missing display becomes a message.</summary>
    private static GameWindow? OpenWindow(WindowOptions options)
    {
        try
        {
            return GameWindow.Open(options);
        }
        catch (DisplayUnavailableException ex)
        {
            // One line for the player; the log file keeps it too, for a start with no console to read.
            Log.ConsoleEnabled = false;
            Log.Error(ex.Message);
            Log.ConsoleEnabled = true;
            Console.Error.WriteLine($"turnball: {ex.Message}");
            return null;
        }
    }

    private static int RunHeadless(RunRequest request)
    {
        var errorsBefore = Log.ErrorCount;
        if (request.Worker)
        {
            // Its output is its records and log entries, for the run that started it.
            return SelfPlay.SelfPlayWorkers.RunWorker(request, Console.In, Console.Out);
        }

        if (request.Online is not null)
        {
            Log.ConsoleLevel = LogLevel.Warning;
            return OnlineRun.Run(request, Console.Out);
        }

        if (request.Game.Autoplay)
        {
            // The summary is the output; the play-by-play stays in the log file.
            Log.ConsoleLevel = LogLevel.Warning;
            return AutoplayRun.Run(request, Console.Out, errorsBefore);
        }

        using var host = new HeadlessHost();
        host.World.Screen.Resize(540, 960);
        OpenData(request.Game);
        StartupLog.Mark("data folder and preferences");
        GameScene.Build(host.World, request.Game);
        var frames = request.Frames ?? DefaultHeadlessFrames;
        host.Step(frames);
        FlushPreferences();
        Log.Info($"Headless run finished: {frames} frames, {host.World.Time.GameTime:0.0} s of game time.");
        return 0;
    }
}
