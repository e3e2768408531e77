using System.Text;
using System.Text.Json;
using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Engine.Storage;

namespace Turnball.Content.Levels;

/// <summary>
/// Reads the level files (one JSON file per level). A file that cannot be used is reported once, with
/// its line and field, and left out; the remaining levels keep the order of their file names.
/// </summary>
public static class LevelLoader
{
    /// <summary>A level is a couple of kilobytes; like a configuration file, anything past this is not one.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Where the shipped levels live, next to the binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Resources", "Levels");

    /// <summary>Parses and checks one level; throws <see cref="LevelFormatException"/> naming the file, line and field.</summary>
    public static LevelData Parse(string json, string file)
    {
        ArgumentNullException.ThrowIfNull(json);
        return Parse(Encoding.UTF8.GetBytes(json), file);
    }

    private static LevelData Parse(byte[] utf8, string file)
    {
        ReadOnlySpan<byte> text = utf8;
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        LevelData? level;
        try
        {
            level = JsonSerializer.Deserialize(text, LevelJsonContext.Default.LevelData);
        }
        catch (JsonException ex)
        {
            throw new LevelFormatException(file, JsonText.Field(ex) ?? "(root)", Describe(ex), JsonText.Line(ex));
        }

        if (level is null)
        {
            throw new LevelFormatException(file, "(root)", "the file holds no level");
        }

        level.SourceFile = file;
        var problems = LevelValidator.Validate(level, file);
        if (problems.Count > 0)
        {
            throw problems[0].AtLine(JsonText.LineOf(JsonText.FieldLines(text), problems[0].Field));
        }

        return level;
    }

    public static LevelData LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = Path.GetFileName(path);

        // Only a regular file is read: a pipe would hang the start, a device never ends.
        var bytes = SafeFiles.TryReadRegular(path, MaxFileBytes, out var problem)
            ?? throw new LevelFormatException(file, "(file)", "cannot be read: " + problem);
        return Parse(bytes, file);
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

        return JsonText.Reason(ex);
    }
}
