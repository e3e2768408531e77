using System.Globalization;
using System.Text.Json;

namespace Turnball.Engine.Assets;

/// <summary>
/// One way of telling a file's author where a JSON file is wrong: lines counted from 1 as editors
/// show them (the reader's own text counts from 0), fields as dotted paths, no runtime type names.
/// </summary>
public static class JsonText
{
    /// <summary>The reader's reason without its "Path: ... | LineNumber: ..." tail.</summary>
    public static string Reason(JsonException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        var reason = ex.Message;
        foreach (var tail in new[] { " Path:", " LineNumber:", " | LineNumber:" })
        {
            var cut = reason.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0)
            {
                reason = reason[..cut];
            }
        }

        return reason.TrimEnd().TrimEnd('.');
    }

    /// <summary>The 1-based line the reader stopped on, when it knows.</summary>
    public static long? Line(JsonException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return ex.LineNumber is { } l ? l + 1 : null;
    }

    /// <summary>The field the reader was in ("GamePlay.timeToGo", "walls[1].angle"), or null at the top.</summary>
    public static string? Field(JsonException ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        var path = ex.Path;
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return null;
        }

        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    /// <summary>"line 3, field 'a.b': reason" (either part left out when unknown).</summary>
    public static string Where(long? line, string? field)
    {
        var at = line is { } l ? "line " + l.ToString(CultureInfo.InvariantCulture) : null;
        var name = field is null ? null : $"field '{field}'";
        return at is null ? name ?? "" : name is null ? at : $"{at}, {name}";
    }

    /// <summary>The 1-based line of a byte offset in a UTF-8 text.</summary>
    internal static int LineAt(ReadOnlySpan<byte> utf8, long offset)
    {
        var end = (int)Math.Clamp(offset, 0, utf8.Length);
        var line = 1;
        var slice = utf8[..end];
        for (var i = slice.IndexOf((byte)'\n'); i >= 0; i = slice.IndexOf((byte)'\n'))
        {
            line++;
            slice = slice[(i + 1)..];
        }

        return line;
    }

    /// <summary>The line of a field, or of the nearest enclosing field the file has ("walls[2].x" in "walls[2]").</summary>
    public static int? LineOf(IReadOnlyDictionary<string, int> lines, string field)
    {
        for (var path = field; path.Length > 0;)
        {
            if (lines.TryGetValue(path, out var line))
            {
                return line;
            }

            var cut = Math.Max(path.LastIndexOf('.'), path.LastIndexOf('['));
            path = cut > 0 ? path[..cut] : "";
        }

        return null;
    }

    /// <summary>Where each field of the file starts ("pitch.width", "walls[1]", "walls[1].angle"), by line from 1.</summary>
    public static Dictionary<string, int> FieldLines(ReadOnlySpan<byte> utf8)
    {
        var lines = new Dictionary<string, int>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });

        // One entry per open object or array: its path, and for an array the index of the next element.
        var open = new List<(string Path, int Next)>();
        string? property = null;

        // Counted as the reader goes, so a big file costs one pass, not one per token.
        var line = 1;
        var counted = 0;
        try
        {
            while (reader.Read())
            {
                var at = (int)reader.TokenStartIndex;
                line += utf8[counted..at].Count((byte)'\n');
                counted = at;
                if (reader.TokenType == JsonTokenType.PropertyName)
                {
                    var parent = open.Count > 0 ? open[^1].Path : "";
                    property = parent.Length == 0 ? reader.GetString()! : parent + "." + reader.GetString();
                    lines[property] = line;
                    continue;
                }

                if (reader.TokenType is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    open.RemoveAt(open.Count - 1);
                    continue;
                }

                // A value: named by the property before it, or by its place in the array it is in.
                string path;
                if (property is not null)
                {
                    path = property;
                    property = null;
                }
                else if (open.Count > 0 && open[^1].Next >= 0)
                {
                    var (arrayPath, next) = open[^1];
                    open[^1] = (arrayPath, next + 1);
                    path = arrayPath + "[" + next.ToString(CultureInfo.InvariantCulture) + "]";
                    lines.TryAdd(path, line);
                }
                else
                {
                    path = "";
                }

                if (reader.TokenType == JsonTokenType.StartObject)
                {
                    open.Add((path, -1));
                }
                else if (reader.TokenType == JsonTokenType.StartArray)
                {
                    open.Add((path, 0));
                }
            }
        }
        catch (JsonException)
        {
            // A broken file is reported by the reader itself; the lines found so far still help.
        }

        return lines;
    }
}
