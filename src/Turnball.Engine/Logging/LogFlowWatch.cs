namespace Turnball.Engine.Logging;

/// <summary>The errors one flow of work wrote to the log while the watch was open (see <see cref="Log.WatchFlow"/>).</summary>
public sealed class LogFlowWatch : IDisposable
{
    private readonly List<LogEntry> _errors = new();
    private readonly Action<LogFlowWatch> _close;
    private volatile int _errorCount;
    private bool _closed;

    internal LogFlowWatch(LogFlowWatch? outer, Action<LogFlowWatch> close)
    {
        Outer = outer;
        _close = close;
    }

    /// <summary>The watch that was open in this flow when this one opened; it sees every line this one does.</summary>
    internal LogFlowWatch? Outer { get; }

    /// <summary>Errors seen so far; reading it costs nothing, so a frame loop may look at it every frame.</summary>
    public int ErrorCount => _errorCount;

    public IReadOnlyList<LogEntry> Errors
    {
        get
        {
            lock (_errors)
            {
                return _errors.ToArray();
            }
        }
    }

    internal void Add(LogEntry entry)
    {
        if (entry.Level != LogLevel.Error)
        {
            return;
        }

        lock (_errors)
        {
            if (_closed)
            {
                return;
            }

            _errors.Add(entry);
            _errorCount = _errors.Count;
        }
    }

    public void Dispose()
    {
        lock (_errors)
        {
            _closed = true;
        }

        _close(this);
    }
}
