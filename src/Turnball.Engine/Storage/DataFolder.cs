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
    /// Creates the folder, makes it <see cref="Current"/> and starts the log file there. Returns false
    /// (logged) when the folder cannot be created; the game then keeps its preferences in memory.
    /// </summary>
    public static bool Use(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        try
        {
            var full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            Current = full;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Current = null;
            Log.Warning($"The data folder '{folder}' cannot be created ({ex.Message}); nothing is saved in this run.");
            return false;
        }

        Log.OpenFile(Current);
        return true;
    }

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
