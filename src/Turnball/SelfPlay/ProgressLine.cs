using System.Diagnostics;
using System.Globalization;

namespace Turnball.SelfPlay;

/// <summary>
/// "37/1000 matches, 16.2 a second, 59 s left" on one line of standard error, redrawn in place while a
/// self-play run plays; only on a terminal, so a log or a pipe gets nothing of it.
/// </summary>
internal sealed class ProgressLine
{
    // Redrawing more often only flickers.
    private const double RedrawSeconds = 0.25;

    private readonly Lock _gate = new();
    private readonly TextWriter _error;
    private readonly bool _shown;
    private readonly int _total;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _drawnAt = double.NegativeInfinity;
    private string _line = "";

    public ProgressLine(TextWriter error, bool shown, int total)
    {
        _error = error;
        _shown = shown;
        _total = total;
    }

    /// <summary>On standard error, shown only when that is a terminal.</summary>
    public static ProgressLine ForConsole(int total) => new(Console.Error, !Console.IsErrorRedirected, total);

    public void Done(int done)
    {
        if (!_shown)
        {
            return;
        }

        lock (_gate)
        {
            var now = _clock.Elapsed.TotalSeconds;
            if (now - _drawnAt < RedrawSeconds && done < _total)
            {
                return;
            }

            _drawnAt = now;
            var rate = now > 0 ? done / now : 0;
            var left = rate > 0 ? (_total - done) / rate : 0;
            Draw(string.Create(CultureInfo.InvariantCulture, $"{done}/{_total} matches, {rate:0.0} a second, {Duration(left)} left"));
        }
    }

    /// <summary>A line of its own (a worker's warning) above the progress, which is drawn again under it.</summary>
    public void Say(string line) => Above(() => _error.WriteLine(line));

    /// <summary>Runs <paramref name="write"/> (which may write to the console) with the progress line out of its way.</summary>
    public void Above(Action write)
    {
        ArgumentNullException.ThrowIfNull(write);
        lock (_gate)
        {
            if (!_shown || _line.Length == 0)
            {
                write();
                return;
            }

            var progress = _line;
            Clear();
            write();
            Draw(progress);
        }
    }

    /// <summary>Takes the line away, leaving the cursor where it was before the run.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            if (_line.Length == 0)
            {
                return;
            }

            _error.Write("\r" + new string(' ', _line.Length) + "\r");
            _error.Flush();
            _line = "";
        }
    }

    private void Draw(string text)
    {
        _error.Write("\r" + text.PadRight(_line.Length));
        _error.Flush();
        _line = text;
    }

    internal static string Duration(double seconds)
    {
        var whole = (int)Math.Ceiling(Math.Max(0, seconds));
        return whole < 60
            ? whole.ToString(CultureInfo.InvariantCulture) + " s"
            : string.Create(CultureInfo.InvariantCulture, $"{whole / 60} min {whole % 60} s");
    }
}
