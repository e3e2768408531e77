using Turnball.Content;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;
using Turnball.Engine.Rendering;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;

namespace Turnball.Tools.Scenarios;

/// <summary>
/// Runs one named scenario: in the window (with --screenshot, the picture a chosen number of frames
/// after its moment, or a strip of pictures), or headless to check that it reaches its moment.
/// Scenarios always play on fresh, unsaved progress, so they look the same every time and never touch
/// the player's own.
/// </summary>
internal static class ScenarioRun
{
    /// <summary>The seed when none is given: the same bots' choices every run.</summary>
    public const int DefaultSeed = 7;

    /// <summary>No scenario takes longer than this to reach its moment (two minutes at 60 fps).</summary>
    public const int FrameLimit = 60 * 120;

    public const string ListName = "list";

    public static int Run(string name, RunRequest request, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (string.Equals(name, ListName, StringComparison.OrdinalIgnoreCase))
        {
            foreach (var s in ScenarioCatalog.All)
            {
                output.WriteLine($"{s.Name,-14} {s.Description}");
            }

            return 0;
        }

        var scenario = ScenarioCatalog.Find(name);
        if (scenario is null)
        {
            error.WriteLine($"{ToolsCommandLine.Program}: there is no scenario \"{name}\"; '--scenario list' shows the names.");
            return GameCommandLine.BadUsage;
        }

        try
        {
            if (!string.IsNullOrWhiteSpace(request.Game.DataDir))
            {
                // Only the log goes there; the progress stays in memory.
                DataFolder.Use(DataFolder.Resolve(request.Game.DataDir));
            }

            Prefs.UseMemory();
            return request.Game.Headless ? RunHeadless(scenario, request, output) : RunWindow(scenario, request);
        }
        catch (DataFolderInUseException ex)
        {
            error.WriteLine(ex.Message);
            return 1;
        }
        catch (Exception ex)
        {
            Log.ConsoleEnabled = false;
            Log.Exception(ex);
            Log.ConsoleEnabled = true;
            error.WriteLine($"{ToolsCommandLine.Program}: the scenario stopped by an internal error: {ex.Message}");
            return 1;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>
    /// The run's options, with the level to play stored in the (in-memory) progress rather than forced,
    /// so the HUD and the level agree as they do for a player who got there.
    /// </summary>
    public static GameOptions Prepare(Scenario scenario, GameOptions asked)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(asked);
        Prefs.SetInt(Game.Services.StorageKeys.LevelSaving, asked.Level ?? scenario.Level);
        return asked with { Seed = asked.Seed ?? scenario.Seed ?? DefaultSeed, Level = null, Autoplay = false };
    }

    /// <summary>
    /// Builds the game into the host's world and plays the scenario headless until
    /// <paramref name="framesAfter"/> frames past its moment, or until it fails. The director stays on
    /// the host, so further frames carry on with its script.
    /// </summary>
    public static ScenarioDirector Drive(HeadlessHost host, Scenario scenario, GameOptions options, int framesAfter)
    {
        ArgumentNullException.ThrowIfNull(host);
        var director = Direct(host.Host, scenario, options);
        while (host.Host.RunFrame())
        {
            if (director.MomentFrame >= 0 && director.Play.Frame >= director.MomentFrame + framesAfter)
            {
                break;
            }
        }

        return director;
    }

    /// <summary>Builds the game into the host's world with the scenario's director on it: input and frames.</summary>
    private static ScenarioDirector Direct(GameHost host, Scenario scenario, GameOptions options)
    {
        GameScene.Build(host.World, Prepare(scenario, options));
        var director = new ScenarioDirector(scenario, host.World);
        host.World.InputSources.Add(InputLayer.Script, director);
        host.Observe(director);
        return director;
    }

    private static int RunHeadless(Scenario scenario, RunRequest request, TextWriter output)
    {
        using var host = new HeadlessHost(resetStatics: false);
        host.World.Screen.Resize(request.Width ?? 540, request.Height ?? 960);
        var director = Drive(host, scenario, request.Game, request.Frames ?? scenario.FramesAfter);
        if (Report(director) is { } problem)
        {
            Log.Error(problem);
            return 1;
        }

        output.WriteLine($"Scenario {scenario.Name} reached its moment at frame {director.MomentFrame} ({host.World.Time.GameTime:0.00} s of game time).");
        return 0;
    }

    private static string? Report(ScenarioDirector director)
    {
        if (director.Failure is { } failure)
        {
            return $"Scenario {director.Scenario.Name} failed: {failure}.";
        }

        return director.MomentFrame < 0 ? $"Scenario {director.Scenario.Name} did not reach its moment within {FrameLimit} frames." : null;
    }

    private static int RunWindow(Scenario scenario, RunRequest request)
    {
        using var world = new World();
        ScenarioDirector? director = null;
        var code = GameRunner.RunInWindow(new WindowOptions { Width = request.Width, Height = request.Height }, world, (host, window) =>
        {
            director = Direct(host, scenario, request.Game);
            host.Observe(new ScenarioRecorder(director, window.Renderer, request.ScreenshotPath, request.Frames ?? scenario.FramesAfter));
        });

        // Closed by the player before the moment is no failure; a script that failed or never got there is.
        if (director is not null && (director.Failure is not null || director.TimedOut))
        {
            Log.Error(Report(director)!);
        }

        return code;
    }

    /// <summary>The part of a frame inside <paramref name="rect"/> (screen pixels, origin bottom left), clamped to the frame.</summary>
    internal static Picture Cut(Picture frame, UiRect rect)
    {
        var w = Math.Clamp((int)rect.Width, 1, frame.Width);
        var h = Math.Clamp((int)rect.Height, 1, frame.Height);
        var left = Math.Clamp((int)rect.X, 0, frame.Width - w);
        var top = Math.Clamp(frame.Height - (int)rect.Y - h, 0, frame.Height - h);
        var cut = new Picture(w, h) { Name = frame.Name };
        for (var y = 0; y < h; y++)
        {
            Array.Copy(frame.Pixels, (((top + y) * frame.Width) + left) * 4, cut.Pixels, y * w * 4, w * 4);
        }

        return cut;
    }

    /// <summary>Pictures side by side, top-aligned, with a thin dark gap between them.</summary>
    internal static Picture Strip(IReadOnlyList<Picture> pictures)
    {
        if (pictures.Count == 1)
        {
            return pictures[0];
        }

        const int gap = 4;
        var width = -gap;
        var height = 1;
        foreach (var p in pictures)
        {
            width += p.Width + gap;
            height = Math.Max(height, p.Height);
        }

        var strip = new Picture(width, height) { Name = "Strip" };
        strip.Fill(new Engine.Mathx.Color(0.09f, 0.16f, 0.23f, 1f));
        var x = 0;
        foreach (var p in pictures)
        {
            for (var y = 0; y < p.Height; y++)
            {
                Array.Copy(p.Pixels, y * p.Width * 4, strip.Pixels, ((y * width) + x) * 4, p.Width * 4);
            }

            x += p.Width + gap;
        }

        return strip;
    }
}
