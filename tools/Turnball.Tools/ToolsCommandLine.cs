/*
 * Adds the tools' options to the game's command line and sends the parsed request to the one tool
 * it asks for. Run builds the root command and hands it to GameCommandLine.Run with Choose as the
 * callback, which receives both the parse result and the game's own request. Choose tries the
 * scenario, then the bench, then the level laps, and its return value is the exit code.
 */
using System.CommandLine;
using Turnball.Tools.Scenarios;

namespace Turnball.Tools;

/// <summary>
/// The tools' options on top of the game's own (size, seed, level, data folder, screenshot...): a scripted
/// scene, or the frame bench. The stress writers take their folder as the first arguments instead.
/// </summary>
internal static class ToolsCommandLine
{
    public const string Program = "turnball-tools";

    private static readonly Option<string?> s_scenario = new("--scenario") { Description = "Play a scripted scene up to its moment (with --screenshot: the picture --frames frames after it, default per scene); 'list' names them.", HelpName = "NAME" };
    /// <summary>
    /// Nullable, so that leaving the option out (null) differs from giving 0, which Choose refuses
    /// with a message.
    /// </summary>
    private static readonly Option<int?> s_benchFrames = GameCommandLine.WholeNumber("--bench-frames", "Measure this many window frames once the game is interactive (frame rate uncapped, 1/60 s of game time each), print the figures, exit.", "N");
    private static readonly Option<int?> s_levelLaps = GameCommandLine.WholeNumber("--level-laps", "Play every level in turn this many times round in the window (frame rate uncapped) and print, after each change, where the memory is: resident, managed heap, C heap, GPU copies, objects.", "N");
    /// <summary>
    /// Read only on the way into the frame bench; with the other tools it changes nothing.
    /// </summary>
    private static readonly Option<bool> s_msaa = new("--msaa") { Description = "With --bench-frames: multisampling even on a software OpenGL driver." };

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = GameCommandLine.NewRoot($"Turnball's tools: scripted scenes, the frame bench and the memory of level visits. Also: '{PrefsStress.Flag} DIR [COUNT]' and '{RewardFlight.Flag} DIR' and '{WinWindow.Flag} DIR' for the crash tests.");
        root.Options.Add(s_scenario);
        root.Options.Add(s_benchFrames);
        root.Options.Add(s_msaa);
        root.Options.Add(s_levelLaps);
        return GameCommandLine.Run(root, Program, args, output, error, (parse, request) => Choose(parse, request, output, error));
    }

    /// <summary>
    /// The first option present wins: with both --scenario and --bench-frames given, the scenario
    /// runs and the bench is silently ignored.
    /// </summary>
    private static int Choose(ParseResult parse, RunRequest request, TextWriter output, TextWriter error)
    {
        if (parse.GetValue(s_scenario) is { } scenario)
        {
            // Headless is allowed here, unlike for the two measurements below: a scenario can be
            // checked for reaching its moment without a window.
            return ScenarioRun.Run(scenario, request, output, error);
        }

        if (parse.GetValue(s_benchFrames) is { } frames)
        {
            // Refused before any window opens, since the bench measures window frames and a
            // screenshot request doesn't fit with it.
            if (frames < 1 || request.Game.Headless || request.ScreenshotPath is not null)
            {
                error.WriteLine($"{Program}: --bench-frames needs the window without --screenshot, and 1 or more frames (got {frames}).");
                return GameCommandLine.BadUsage;
            }

            return FrameBench.Run(request, frames, parse.GetValue(s_msaa), output);
        }

        if (parse.GetValue(s_levelLaps) is { } laps)
        {
            if (laps < 1 || request.Game.Headless || request.ScreenshotPath is not null)
            {
                error.WriteLine($"{Program}: --level-laps needs the window without --screenshot, and 1 or more laps (got {laps}).");
                return GameCommandLine.BadUsage;
            }

            return LevelLaps.Run(request, laps, output);
        }

        // Reached when none of the three options was given, so --msaa alone, or only the game's
        // own options, counts as bad usage instead of starting the game.
        error.WriteLine($"{Program}: give --scenario NAME, --bench-frames N or --level-laps N ({PrefsStress.Flag}, {RewardFlight.Flag} and {WinWindow.Flag} come first); --help lists the options.");
        return GameCommandLine.BadUsage;
    }
}
