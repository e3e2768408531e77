using System.Text.Json;
using Turnball.Engine.Logging;

namespace Turnball.Content.Levels;

/// <summary>
/// Reads the level files (one JSON file per level). A file that cannot be used is reported and left
/// out; the remaining levels keep the order of their file names.
/// </summary>
public static class LevelLoader
{
    /// <summary>Where the shipped levels live, next to the binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");

    /// <summary>Parses and checks one level; throws <see cref="LevelFormatException"/> naming the file and the field.</summary>
    public static LevelData Parse(string json, string file)
    {
        LevelData? level;
        try
        {
            level = JsonSerializer.Deserialize(json, LevelJsonContext.Default.LevelData);
        }
        catch (JsonException ex)
        {
            var field = string.IsNullOrEmpty(ex.Path) || ex.Path == "$" ? "(root)" : ex.Path.TrimStart('$', '.');
            var line = ex.LineNumber is { } l ? $" (line {l + 1})" : "";
            throw new LevelFormatException(file, field, Describe(ex) + line);
        }

        if (level is null)
        {
            throw new LevelFormatException(file, "(root)", "the file holds no level");
        }

        level.SourceFile = file;
        var problems = LevelValidator.Validate(level, file);
        if (problems.Count > 0)
        {
            throw problems[0];
        }

        return level;
    }

    public static LevelData LoadFile(string path)
    {
        var file = Path.GetFileName(path);
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFormatException(file, "(file)", "cannot be read: " + ex.Message);
        }

        return Parse(json, file);
    }

    /// <summary>Every usable level of the folder, in file-name order; bad files are logged and skipped.</summary>
    public static List<LevelData> LoadFolder(string folder)
    {
        var levels = new List<LevelData>();
        if (!Directory.Exists(folder))
        {
            Log.Error($"Level folder '{folder}' was not found.");
            return levels;
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var path in files)
        {
            try
            {
                var level = LoadFile(path);
                if (!names.Add(level.name))
                {
                    throw new LevelFormatException(level.SourceFile, "name", $"'{level.name}' is already used by another level");
                }

                levels.Add(level);
            }
            catch (LevelFormatException ex)
            {
                Log.Error("Level skipped: " + ex.Message);
            }
        }

        return levels;
    }

    private static string Describe(JsonException ex)
    {
        // The runtime's text mentions CLR types; keep only the gist for a level author.
        var msg = ex.Message;
        if (msg.Contains("could not be mapped", StringComparison.Ordinal))
        {
            return "is not a known field";
        }

        if (msg.Contains("could not be converted", StringComparison.Ordinal))
        {
            return "has a value of the wrong kind";
        }

        var cut = msg.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? msg[..cut] : msg;
    }
}
