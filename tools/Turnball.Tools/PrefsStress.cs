using System.Globalization;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Tools;

/// <summary>
/// For the crash-safety test: "Turnball.Tools --stress-prefs DIR [COUNT]" writes an increasing counter to
/// the preference file in DIR as fast as it can and prints each write once it has completed, so the
/// test can kill the process at any moment and check what the file kept.
/// </summary>
internal static class PrefsStress
{
    public const string Flag = "--stress-prefs";

    public const string CounterKey = "StressCounter";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var count = int.MaxValue;
        if (args.Length is < 2 or > 3 || string.IsNullOrWhiteSpace(args[1])
            || (args.Length == 3 && !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out count)))
        {
            error.WriteLine($"{ToolsCommandLine.Program}: {Flag} needs a data folder and optionally a number of writes.");
            return GameCommandLine.BadUsage;
        }

        Log.ConsoleLevel = LogLevel.Warning;
        string folder;
        try
        {
            if (!DataFolder.Use(args[1]) || DataFolder.Current is not { } current)
            {
                return 1;
            }

            folder = current;
        }
        catch (DataFolderInUseException ex)
        {
            error.WriteLine(ex.Message);
            return 1;
        }

        Prefs.Open(folder);
        var start = Prefs.GetInt(CounterKey, 0);
        for (var i = 1; i <= count; i++)
        {
            var value = start + i;
            Prefs.SetInt(CounterKey, value);

            // A second key in the same file, so a torn write would show as a mismatch.
            Prefs.SetString(CounterKey + "Text", value.ToString(CultureInfo.InvariantCulture));
            output.WriteLine("wrote " + value.ToString(CultureInfo.InvariantCulture));
            output.Flush();
        }

        Log.CloseFile();
        return 0;
    }
}
