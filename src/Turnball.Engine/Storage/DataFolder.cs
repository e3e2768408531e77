using Turnball.Engine.Logging;

namespace Turnball.Engine.Storage;

/// <summary>
/// Where preferences, the log and the analytics event log live: --data-dir, else TURNBALL_DATA_DIR,
/// else the user's application data folder.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TURNBALL_DATA_DIR";

    private const string AppFolderName = "turnball";

    /// <summary>The folder chosen with <see cref="Use"/>; null before that or when it could not be used.</summary>
    public static string? Current { get; private set; }

    /// <summary>Picks the data folder without creating it. Unusable values are logged and skipped.</summary>
    public static string Resolve(string? cliOverride)
    {
        if (TryFull(cliOverride, "--data-dir", out var folder)
            || TryFull(Environment.GetEnvironmentVariable(EnvironmentVariable), EnvironmentVariable, out folder))
        {
            return folder;
        }

        var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (!string.IsNullOrEmpty(appData))
        {
            return Path.Combine(appData, AppFolderName);
        }

        // Service accounts and bare containers may have no application data folder.
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return !string.IsNullOrEmpty(home)
            ? Path.Combine(home, "." + AppFolderName)
            : Path.Combine(Path.GetTempPath(), AppFolderName);
    }

    /// <summary>
    /// Creates the folder, takes its lock, makes it <see cref="Current"/> and starts the log file there.
    /// Returns false (logged) when the folder cannot be created; the game then keeps its preferences in
    /// memory. Throws <see cref="DataFolderInUseException"/> when another running copy of the game holds
    /// the folder: two copies writing one folder would overwrite each other's progress.
    /// </summary>
    public static bool Use(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string full;
        try
        {
            full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Current = null;
            Log.Warning($"The data folder '{folder}' cannot be created ({ex.Message}); nothing is saved in this run.");
            return false;
        }

        // The lock comes before the log: a second copy must not even rotate the first one's log.
        Lock(full);
        Current = full;
        Log.OpenFile(full);
        return true;
    }

    /// <summary>
    /// The folder to write in: <see cref="Current"/>, or null when it is only borrowed (a helper process
    /// of a run that holds it, which reads the player's levels and tuning there and writes nothing).
    /// </summary>
    public static string? Writable => s_borrowed ? null : Current;

    /// <summary>Makes <paramref name="folder"/> <see cref="Current"/> for reading only: no lock, no log, no writes.</summary>
    public static void Borrow(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        lock (s_gate)
        {
            Current = Path.GetFullPath(folder);
            s_borrowed = true;
        }
    }

    /// <summary>Releases the folder's lock and forgets it (the end of a run, or a test).</summary>
    public static void Close()
    {
        lock (s_gate)
        {
            s_lock?.Dispose();
            s_lock = null;
            s_lockedFolder = null;
            Current = null;
            s_borrowed = false;
        }
    }

    private static readonly object s_gate = new();
    private static FileStream? s_lock;
    private static string? s_lockedFolder;
    private static bool s_borrowed;

    /// <summary>
    /// Holds a lock on the folder's lock file for the rest of the process. The system drops it when
    /// the process ends in any way, a crash or a kill included, so it never goes stale.
    /// </summary>
    private static void Lock(string folder)
    {
        lock (s_gate)
        {
            if (s_lock is not null && string.Equals(s_lockedFolder, folder, StringComparison.Ordinal))
            {
                return;
            }

            s_lock?.Dispose();
            s_lock = null;
            s_lockedFolder = null;
            var path = Path.Combine(folder, LockFileName);
            FileStream? stream = null;
            try
            {
                try
                {
                    if (SafeFiles.ClearForWriting(path) is { } moved)
                    {
                        Log.Warning($"The lock file {moved}.");
                    }

                    stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // A folder we can use but not lock (a read-only lock file, an odd file system): play on unguarded.
                    Unguarded(folder, ex.Message);
                    return;
                }

                if (OperatingSystem.IsMacOS())
                {
                    // .NET has no region locks there: the same as a file system that cannot lock.
                    Unguarded(folder, "no region locks on macOS");
                    return;
                }

                try
                {
                    stream.Lock(0, 1);
                }
                catch (IOException ex) when (IsHeldByAnother(ex))
                {
                    throw new DataFolderInUseException(folder);
                }
                catch (Exception ex) when (ex is IOException or PlatformNotSupportedException or UnauthorizedAccessException)
                {
                    Unguarded(folder, ex.Message);
                    return;
                }

                // Who holds it, for anyone who looks at the folder.
                try
                {
                    stream.SetLength(0);
                    stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
                    stream.Flush();
                }
                catch (IOException)
                {
                    // The lock is what counts, not the note.
                }

                s_lock = stream;
                s_lockedFolder = folder;
                stream = null;
            }
            finally
            {
                // Only a lock that is held stays open.
                stream?.Dispose();
            }
        }
    }

    private static void Unguarded(string folder, string why) =>
        Log.Warning($"The data folder {folder} cannot be locked ({why}); a second copy of the game could use it at the same time.");

    // EAGAIN/EACCES on Unix, ERROR_LOCK_VIOLATION on Windows: someone holds the lock. Anything else
    // (no lock support on a network share) is not a second copy of the game.
    private static bool IsHeldByAnother(IOException ex)
    {
        const int errorLockViolation = unchecked((int)0x80070021);
        const int errorSharingViolation = unchecked((int)0x80070020);
        return ex.HResult is errorLockViolation or errorSharingViolation or 11 or 13 or 35;
    }

    /// <summary>The file a running copy of the game keeps locked in its data folder.</summary>
    public const string LockFileName = "turnball.lock";

    private static bool TryFull(string? value, string source, out string folder)
    {
        folder = "";
        if (string.IsNullOrWhiteSpace(value))
        {
            return false;
        }

        try
        {
            folder = Path.GetFullPath(value);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warning($"The data folder '{value}' given by {source} is not a usable path ({ex.Message}); it is ignored.");
            return false;
        }
    }
}
