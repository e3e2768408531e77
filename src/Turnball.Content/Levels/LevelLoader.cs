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
        var problems = new List<LevelFormatException>();
        return Read(utf8, file, problems) ?? throw problems[0];
    }

    /// <summary>
    /// Reads one level and collects every problem of it, each placed on its line of the file; null when
    /// there is any (the checker lists them all, the game skips the file on the first).
    /// </summary>
    public static LevelData? Read(byte[] utf8, string file, List<LevelFormatException> problems)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        ArgumentNullException.ThrowIfNull(problems);
        ReadOnlySpan<byte> text = utf8;
        if (text.StartsWith("\uFEFF"u8))
        {
            text = text[3..];
        }

        if (SafeFiles.NotUtf8(text) is { } notText)
        {
            problems.Add(new LevelFormatException(file, "(file)", notText));
            return null;
        }

        var lines = JsonText.FieldLines(text);

        // Every field the format does not know is a problem of its own; the rest of the file is still read,
        // so a level maker sees all that is wrong at once.
        var unknown = new List<string>();
        byte[]? known = null;
        try
        {
            using var doc = JsonDocument.Parse(text.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            KnownFields(doc.RootElement, typeof(LevelData), "", null, unknown);
            if (unknown.Count > 0)
            {
                // The copy without them is written only for a file that has some.
                using var buffer = new MemoryStream();
                using (var writer = new Utf8JsonWriter(buffer))
                {
                    KnownFields(doc.RootElement, typeof(LevelData), "", writer, []);
                }

                known = buffer.ToArray();
            }
        }
        catch (JsonException)
        {
            // Not JSON at all: the reader below says where.
        }

        foreach (var field in unknown)
        {
            problems.Add(new LevelFormatException(file, field, "is not a known field", JsonText.LineOf(lines, field)));
        }

        LevelData? level;
        try
        {
            level = known is null
                ? JsonSerializer.Deserialize(text, LevelJsonContext.Default.LevelData)
                : JsonSerializer.Deserialize(known, LevelJsonContext.Default.LevelData);
        }
        catch (JsonException ex)
        {
            // The cleaned copy has lines of its own: place the problem by its field in the file.
            var field = JsonText.Field(ex);
            var line = known is null || field is null ? JsonText.Line(ex) : JsonText.LineOf(lines, field);
            problems.Add(new LevelFormatException(file, field ?? "(root)", Describe(ex), line));
            return null;
        }

        if (level is null)
        {
            problems.Add(new LevelFormatException(file, "(root)", "the file holds no level"));
            return null;
        }

        // The optional lists written as null are none, as when they are left out; nothing after this reads a null one.
        level.walls ??= new List<WallData>();
        level.corners ??= new List<LevelPoint>();
        level.SourceFile = file;
        level.FieldLines = lines;
        var found = LevelValidator.Validate(level, file);
        if (found.Count == 0 && unknown.Count == 0)
        {
            return level;
        }

        foreach (var problem in found)
        {
            // A number the file never gave reads as 0: say it is missing, not that 0 is out of range.
            var missing = problem.Problem.StartsWith("0 is outside ", StringComparison.Ordinal) && !lines.ContainsKey(problem.Field);
            var told = missing ? new LevelFormatException(problem.File, problem.Field, "is missing") : problem;
            problems.Add(told.AtLine(JsonText.LineOf(lines, problem.Field)));
        }

        return null;
    }

    /// <summary>
    /// Lists every field of <paramref name="value"/> a <paramref name="type"/> does not have by its path
    /// ("walls[1].height") and, when <paramref name="into"/> is given, writes the value there with them left out.
    /// </summary>
    private static void KnownFields(JsonElement value, Type type, string path, Utf8JsonWriter? into, List<string> unknown)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (value.ValueKind == JsonValueKind.Array && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var item = type.GetGenericArguments()[0];
            into?.WriteStartArray();
            var i = 0;
            foreach (var element in value.EnumerateArray())
            {
                KnownFields(element, item, $"{path}[{i.ToString(System.Globalization.CultureInfo.InvariantCulture)}]", into, unknown);
                i++;
            }

            into?.WriteEndArray();
            return;
        }

        if (value.ValueKind != JsonValueKind.Object || type == typeof(string) || type.IsPrimitive)
        {
            if (into is not null)
            {
                value.WriteTo(into);
            }

            return;
        }

        var fields = LevelFields.ByName(type);
        into?.WriteStartObject();
        foreach (var property in value.EnumerateObject())
        {
            var field = path.Length == 0 ? property.Name : path + "." + property.Name;
            if (!fields.TryGetValue(property.Name, out var member))
            {
                unknown.Add(field);
                continue;
            }

            into?.WritePropertyName(property.Name);
            KnownFields(property.Value, member.PropertyType, field, into, unknown);
        }

        into?.WriteEndObject();
    }

    /// <summary>The file's bytes, or null with the problem: only a regular file under the size cap is read.</summary>
    public static byte[]? ReadBytes(string path, string file, List<LevelFormatException> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);

        // Only a regular file is read: a pipe would hang the start, a device never ends.
        var bytes = SafeFiles.TryReadText(path, MaxFileBytes, out var problem);
        if (bytes is null)
        {
            problems.Add(new LevelFormatException(file, "(file)", "cannot be read: " + problem));
        }

        return bytes;
    }

    /// <param name="shown">How messages name the file; its plain name when null.</param>
    public static LevelData LoadFile(string path, string? shown = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var file = shown ?? Path.GetFileName(path);
        var problems = new List<LevelFormatException>();

        // A shipped level was read already by the resource folder's scan at start; any other is read here.
        var bytes = AssetDatabase.TakeScanned(path) ?? ReadBytes(path, file, problems);
        return (bytes is null ? null : Read(bytes, file, problems)) ?? throw problems[0];
    }

    /// <summary>Every usable level of the folder, in file-name order; bad files are logged and skipped.</summary>
    public static List<LevelData> LoadFolder(string folder) => LoadFolder(folder, new HashSet<string>(StringComparer.Ordinal), null, out _);

    /// <summary>
    /// Every usable level of the folder, in file-name order. A bad file, or one whose level name is in
    /// <paramref name="names"/> already (tutorial progress is stored by name), is skipped with one log
    /// line; the names of the levels read are added to <paramref name="names"/>.
    /// </summary>
    /// <param name="shownFolder">Put before each file name in messages ("levels/"); nothing when null.</param>
    /// <param name="skipped">The files left out.</param>
    /// <param name="limit">At most this many levels are read; the files after them count as skipped.</param>
    public static List<LevelData> LoadFolder(string folder, HashSet<string> names, string? shownFolder, out int skipped, int limit = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(names);
        skipped = 0;
        var levels = new List<LevelData>();
        if (!Directory.Exists(folder))
        {
            Log.Error($"Level folder '{folder}' was not found.");
            return levels;
        }

        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        for (var i = 0; i < files.Length; i++)
        {
            var path = files[i];
            if (levels.Count >= limit)
            {
                // Each level is a whole pitch in memory; a folder of thousands would stall the start.
                skipped += files.Length - i;
                Log.Error($"Only {limit} levels are read from '{folder}'; the {files.Length - i} files from {Path.GetFileName(path)} on are left out.");
                break;
            }

            try
            {
                var level = LoadFile(path, shownFolder + Path.GetFileName(path));
                if (!names.Add(level.name))
                {
                    throw new LevelFormatException(level.SourceFile, "name", $"'{level.name}' is already used by another level", level.LineOf("name"));
                }

                levels.Add(level);
            }
            catch (LevelFormatException ex)
            {
                skipped++;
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
