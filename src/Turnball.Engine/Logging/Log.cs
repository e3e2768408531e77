using System.Text;

namespace Turnball.Engine.Logging;

/// <summary>
/// The game's log: info, warning and error lines to the console and, once a data folder is known,
/// to turnball.log there. Tests capture lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static StreamWriter? s_file;
    private static readonly List<List<LogEntry>> s_captures = new();
    private static readonly AsyncLocal<LogFlowWatch?> s_flowWatch = new();

    /// <summary>Minimum level written to the console (tests and headless runs turn the chatter down).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>
    /// While set, lines are dropped and not counted: a self-play run that builds the same scene again for
    /// every match has reported what its files hold at the first build.
    /// </summary>
    public static bool Silenced { get; set; }

    /// <summary>Raised for every line (the soak test watches for errors here).</summary>
    public static event Action<LogEntry>? Written;

    public static int ErrorCount { get; private set; }

    public static int WarningCount { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// A warning told once in this process however often it comes up again: a run that builds a world for
    /// each match (self-play) would otherwise repeat what one file has to say in every match.
    /// </summary>
    public static void WarningOnce(string message)
    {
        lock (s_toldOnce)
        {
            // A silenced warning is not told, so it is not used up either.
            if (Silenced || !s_toldOnce.Add(message))
            {
                return;
            }
        }

        Warning(message);
    }

    private static readonly HashSet<string> s_toldOnce = new(StringComparer.Ordinal);

    public static void Exception(Exception ex, object? context = null) =>
        Write(LogLevel.Error, context is null ? $"Exception: {ex}" : $"Exception in {context}: {ex}");

    public static void Write(LogLevel level, string message)
    {
        if (Silenced)
        {
            return;
        }

        var entry = new LogEntry(level, message, DateTime.UtcNow);
        lock (s_gate)
        {
            if (level == LogLevel.Error)
            {
                ErrorCount++;
            }
            else if (level == LogLevel.Warning)
            {
                WarningCount++;
            }

            foreach (var c in s_captures)
            {
                c.Add(entry);
            }

            for (var w = s_flowWatch.Value; w is not null; w = w.Outer)
            {
                w.Add(entry);
            }

            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                var w = level == LogLevel.Info ? Console.Out : Console.Error;
                w.WriteLine(Format(entry));
            }

            if (s_file is not null)
            {
                try
                {
                    s_file.WriteLine(Format(entry));
                }
                catch (IOException)
                {
                    s_file = null;
                }
            }
        }

        Written?.Invoke(entry);
    }

    private static string Format(LogEntry e)
    {
        var tag = e.Level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        return $"{e.Utc:HH:mm:ss.fff} {tag} {e.Message}";
    }

    /// <summary>
    /// Starts writing to a log file in the given folder. The last run's log is kept as NAME.1, so a
    /// crash can still be read after a restart; a link or special file in the log's place is moved
    /// aside first, never written through. A folder that cannot be written is reported once.
    /// </summary>
    public static void OpenFile(string folder, string fileName = "turnball.log")
    {
        string? moved = null;
        string? notRotated = null;
        lock (s_gate)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, fileName);
                moved = Storage.SafeFiles.ClearForWriting(path);
                if (Storage.SafeFiles.KindOf(path) == Storage.FileKind.Regular)
                {
                    try
                    {
                        Storage.SafeFiles.ClearForWriting(path + ".1");
                        File.Move(path, path + ".1", overwrite: true);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        notRotated = ex.Message;
                    }
                }

                var stream = Storage.SafeFiles.CreateFresh(path);
                s_file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                s_file = null;
                Console.Error.WriteLine($"The log file cannot be written in {folder}: {ex.Message}");
            }
        }

        // Said once the file is open, so the explanation is in it too.
        if (moved is not null)
        {
            Warning($"The log file {moved}.");
        }

        if (notRotated is not null)
        {
            Warning($"The last run's log could not be kept as {fileName}.1 ({notRotated}); it is overwritten.");
        }
    }

    public static void CloseFile()
    {
        lock (s_gate)
        {
            CloseFileLocked();
        }
    }

    private static void CloseFileLocked()
    {
        s_file?.Dispose();
        s_file = null;
    }

    /// <summary>Collects every line written until the returned scope is disposed.</summary>
    public static LogCapture Capture()
    {
        var list = new List<LogEntry>();
        lock (s_gate)
        {
            s_captures.Add(list);
        }

        return new LogCapture(list, () =>
        {
            lock (s_gate)
            {
                s_captures.Remove(list);
            }
        });
    }

    /// <summary>
    /// Watches the lines written by this flow of work alone (this thread and the tasks, threads and timers it
    /// starts from now on) until disposed; lines other threads write meanwhile are not seen. The test host uses
    /// it to fail a test on its own errors while other tests run beside it.
    /// </summary>
    public static LogFlowWatch WatchFlow()
    {
        var watch = new LogFlowWatch(s_flowWatch.Value, static w =>
        {
            if (ReferenceEquals(s_flowWatch.Value, w))
            {
                s_flowWatch.Value = w.Outer;
            }
        });
        s_flowWatch.Value = watch;
        return watch;
    }

    internal static void ResetCounters()
    {
        lock (s_gate)
        {
            ErrorCount = 0;
            WarningCount = 0;
        }
    }
}
