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
    public static int LineAt(ReadOnlySpan<byte> utf8, long offset)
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
}
