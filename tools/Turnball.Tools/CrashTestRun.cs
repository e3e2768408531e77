using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Tools;

/// <summary>
/// What the tools' crash-test runs share: "FLAG DIR" on the command line, the game's store opened in the data
/// folder DIR, a headless host at a phone's size, and the log file closed however the run ends (the test kills
/// the process part way and reads what the store kept).
/// </summary>
internal static class CrashTestRun
{
    public static int InDataFolder(string[] args, string flag, TextWriter error, Func<HeadlessHost, int> play)
    {
        if (args.Length != 2 || string.IsNullOrWhiteSpace(args[1]))
        {
            error.WriteLine($"{ToolsCommandLine.Program}: {flag} needs a data folder.");
            return GameCommandLine.BadUsage;
        }

        Log.ConsoleLevel = LogLevel.Warning;
        if (!DataFolder.Use(args[1]) || DataFolder.Current is not { } folder)
        {
            return 1;
        }

        try
        {
            Prefs.Open(folder);
            using var host = new HeadlessHost(resetStatics: false);
            host.World.Screen.Resize(540, 960);
            return play(host);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
