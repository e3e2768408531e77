using Turnball.Content;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Raylib.Window;
using Turnball.Engine.Storage;

namespace Turnball;

/// <summary>Runs the game in the window or headless, with the player's data folder opened first.</summary>
internal static class GameRunner
{
    /// <summary>Frames a headless run takes when no --frames was given (ten seconds of play).</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>Frames per autoplayed match when no --frames was given (three minutes of play).</summary>
    public const int AutoplayFramesPerMatch = 60 * 60 * 3;

    public static int Run(RunRequest request)
    {
        try
        {
            return request.Game.Headless ? RunHeadless(request) : RunWindow(request);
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
        }
    }

    private static void OpenData(GameOptions options)
    {
        var folder = DataFolder.Resolve(options.DataDir);
        if (DataFolder.Use(folder) && DataFolder.Current is { } current)
        {
            Prefs.Open(current);
        }
        else
        {
            Prefs.UseMemory();
        }
    }

    private static int RunWindow(RunRequest request)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"turnball: {problem}");
            return 1;
        }

        using var world = new World();
        OpenData(request.Game);
        var window = new WindowOptions
        {
            Width = request.Width,
            Height = request.Height,
            Frames = request.Frames,
            ScreenshotPath = request.ScreenshotPath,
        };
        var code = WindowHost.Run(world, window, w => GameScene.Build(w, request.Game));
        if (code == 1 && request.ScreenshotPath is null)
        {
            Console.Error.WriteLine("turnball: the window could not be opened; see the message above.");
        }

        return code;
    }

    private static int RunHeadless(RunRequest request)
    {
        using var host = new HeadlessHost();
        OpenData(request.Game);
        GameScene.Build(host.World, request.Game);
        var frames = request.Frames ?? (request.Game.Autoplay ? AutoplayFramesPerMatch * request.Game.Matches : DefaultHeadlessFrames);
        host.Step(frames);
        Log.Info($"Headless run finished: {frames} frames, {host.World.Time.GameTime:0.0} s of game time.");
        return 0;
    }
}
