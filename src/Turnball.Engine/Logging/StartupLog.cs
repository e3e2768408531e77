using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Turnball.Engine.Logging;

/// <summary>
/// A stopwatch over start-up: each phase marks its end, and the report lists how long each took, from
/// the process's own start (the runtime's share before Main included) to the first frame. Marks are
/// cheap and always taken until the report is made, so turning the report on changes nothing it measures.
/// </summary>
public static class StartupLog
{
    private const int MaxMarks = 64;
    private static readonly long s_origin = Stopwatch.GetTimestamp();

    // The processor time the process had used when this class was first touched: the runtime's own start.
    private static readonly TimeSpan s_cpuBeforeMain = Environment.CpuUsage.TotalTime;
    private static readonly (string Phase, long At, long Allocated)[] s_marks = new (string, long, long)[MaxMarks];
    private static int s_count;
    private static bool s_done;

    /// <summary>Whether the report is printed (--log-startup).</summary>
    public static bool Enabled { get; set; }

    /// <summary>Starts the clock; the first thing Main does.</summary>
    public static void Begin() => Mark("runtime to Main");

    /// <summary>The phase named <paramref name="phase"/> ends now.</summary>
    public static void Mark(string phase)
    {
        if (s_done || s_count >= MaxMarks)
        {
            return;
        }

        s_marks[s_count++] = (phase, Stopwatch.GetTimestamp(), GC.GetTotalAllocatedBytes(precise: false));
    }

    /// <summary>
    /// Ends the log with <paramref name="phase"/> and, when enabled, writes one line per phase to the error
    /// output and the log file. Later calls do nothing.
    /// </summary>
    public static void Finish(string phase)
    {
        if (s_done)
        {
            return;
        }

        Mark(phase);
        s_done = true;
        if (!Enabled)
        {
            return;
        }

        var text = Report();
        Console.Error.Write(text);
        var console = Log.ConsoleEnabled;
        Log.ConsoleEnabled = false;
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            Log.Info(line);
        }

        Log.ConsoleEnabled = console;
    }

    /// <summary>
    /// After the run, when enabled: how long the process took from the first frame to the end of Main (the rest of
    /// a short headless run, its files written and closed).
    /// </summary>
    public static void End()
    {
        if (!Enabled || !s_done || s_count == 0)
        {
            return;
        }

        var ms = Stopwatch.GetElapsedTime(s_marks[s_count - 1].At).TotalMilliseconds;
        Console.Error.Write(string.Create(CultureInfo.InvariantCulture, $"shut-down: {ms,7:0.00} ms from the first frame to the end of Main\n"));
    }

    /// <summary>
    /// The phases so far, one line each: milliseconds it took, since the process started, and the managed memory
    /// it allocated. The process's start time is kept by the system in clock ticks (10 ms on Linux), so the first
    /// line, the runtime's own start, is only that close; the processor time used before Main, which is exact, is
    /// given under it.
    /// </summary>
    public static string Report()
    {
        var inv = CultureInfo.InvariantCulture;

        // The runtime's own start, before this class was first touched, from the process's start time.
        double before;
        try
        {
            before = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(s_origin).TotalMilliseconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            before = 0;
        }

        var text = new StringBuilder();
        var previous = s_origin;
        var allocated = 0L;
        for (var i = 0; i < s_count; i++)
        {
            var (phase, at, bytes) = s_marks[i];
            var took = Stopwatch.GetElapsedTime(previous, at).TotalMilliseconds + (i == 0 ? before : 0);
            var total = Stopwatch.GetElapsedTime(s_origin, at).TotalMilliseconds + before;
            text.Append(inv, $"start-up: {took,7:0.00} ms {total,7:0.00} ms {(bytes - allocated) / 1024.0,7:0} KB  {phase}\n");
            if (i == 0)
            {
                text.Append(inv, $"start-up: {s_cpuBeforeMain.TotalMilliseconds,7:0.00} ms of processor time before Main\n");
            }

            previous = at;
            allocated = bytes;
        }

        return text.ToString();
    }
}
