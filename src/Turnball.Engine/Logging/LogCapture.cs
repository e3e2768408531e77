/*
 * Exposes the log entries held in a list shared with the code that created the capture; the
 * queries each take a fresh snapshot through Entries, and Dispose runs the callback given at
 * construction.
 */
namespace Turnball.Engine.Logging;

/// <summary>Lines caught while the capture is open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries;
    private readonly Action _close;

    internal LogCapture(List<LogEntry> entries, Action close)
    {
        _entries = entries;
        _close = close;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            // The list doubles as the lock, so code adding entries must lock the same object.
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    public bool ContainsText(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose() => _close();
}
