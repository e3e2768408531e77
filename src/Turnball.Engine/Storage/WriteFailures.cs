namespace Turnball.Engine.Storage;

/// <summary>
/// Every write of the player's files that failed in this process (a full disk, a folder made read-only),
/// counted for a run's summary, and which of them have been told: a failure repeated at every event is
/// warned about once. Kept across the worlds a self-play run builds, one per match.
/// </summary>
public static class WriteFailures
{
    private static readonly HashSet<string> s_told = new(StringComparer.Ordinal);
    private static int s_count;

    /// <summary>Failed writes so far in this process.</summary>
    public static int Count => Volatile.Read(ref s_count);

    /// <summary>Counts one failed write of <paramref name="what"/> (a file or kind of file); true the first time it fails, when the caller warns.</summary>
    public static bool Report(string what)
    {
        ArgumentNullException.ThrowIfNull(what);
        Interlocked.Increment(ref s_count);
        lock (s_told)
        {
            return s_told.Add(what);
        }
    }
}
