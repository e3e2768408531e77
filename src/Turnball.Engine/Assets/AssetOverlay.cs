using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Turnball.Engine.Logging;

namespace Turnball.Engine.Assets;

/// <summary>
/// Reads an asset file onto an asset that already holds fallback values, one field at a time: a field
/// that cannot be read is reported with its line and keeps the fallback, and every other field of the
/// file is still used. Sections (plain nested objects) are read field by field in the same way; lists,
/// vectors and colours are single values.
/// </summary>
internal static class AssetOverlay
{
    private const string TypeProperty = "$type";

    private static readonly Dictionary<Type, Dictionary<string, Member>> s_members = new();

    /// <param name="fallback">How the kept value is named in messages: "shipped" or "default".</param>
    /// <param name="set">Gets the path of every value the file set ("GamePlay.forcePower").</param>
    public static void Apply(object target, JsonElement file, string relativePath, IReadOnlyDictionary<string, int> lines, JsonSerializerOptions json, string fallback, List<string>? set = null)
    {
        Apply(target, file, "", "", relativePath, lines, json, fallback, set);
    }

    /// <param name="path">The section as the file spells it (for messages); <paramref name="canonical"/> as the class does.</param>
    private static void Apply(object target, JsonElement obj, string path, string canonical, string relativePath, IReadOnlyDictionary<string, int> lines, JsonSerializerOptions json, string fallback, List<string>? set)
    {
        var members = MembersOf(target.GetType());

        // A field given twice: the last one counts, as in any JSON reader, and only it is read, so a message
        // about it never takes the earlier one for the shipped value.
        var last = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        var count = 0;
        foreach (var property in obj.EnumerateObject())
        {
            last[property.Name] = count++;
        }

        var index = -1;
        foreach (var property in obj.EnumerateObject())
        {
            index++;
            if (path.Length == 0 && property.Name == TypeProperty)
            {
                continue;
            }

            var field = path.Length == 0 ? property.Name : path + "." + property.Name;
            void Warn(string at, string problem) =>
                Log.Warning($"Asset file '{relativePath}', {JsonText.Where(JsonText.LineOf(lines, at), at)}: {problem}.");

            if (last[property.Name] != index)
            {
                Warn(field, "is given more than once; the last one is used");
                continue;
            }

            if (!members.TryGetValue(property.Name, out var member))
            {
                Warn(field, $"a {Friendly(target.GetType())} has no such field; it is ignored");
                continue;
            }

            var value = property.Value;
            if (value.ValueKind == JsonValueKind.Object && IsSection(member.Type) && member.Get(target) is { } section)
            {
                Apply(section, value, field, canonical.Length == 0 ? member.Name : canonical + "." + member.Name, relativePath, lines, json, fallback, set);
                continue;
            }

            // No shipped value holds a null: one inside a list or an entry of it would reach play unread.
            if (value.ValueKind is JsonValueKind.Array or JsonValueKind.Object && NullInside(value) is { } nullAt)
            {
                Warn(field + nullAt, $"is null; {Kept(fallback, member.Get(target), field)}");
                continue;
            }

            object? read;
            try
            {
                read = value.Deserialize(member.Type, json);
            }
            catch (JsonException ex)
            {
                var inner = JsonText.Field(ex);
                var at = inner is null ? field : inner.StartsWith('[') ? field + inner : field + "." + inner;
                var problem = inner is null ? $"{Shorten(value.GetRawText())} {Expected(member.Type, ex)}" : "has a value of the wrong kind";
                Warn(at, $"{problem}; {Kept(fallback, member.Get(target), field)}");
                continue;
            }
            catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
            {
                Warn(field, $"{Shorten(value.GetRawText())} cannot be read ({ex.Message}); {Kept(fallback, member.Get(target), field)}");
                continue;
            }

            if (read is null && value.ValueKind == JsonValueKind.Null && member.Get(target) is { } kept)
            {
                // A section or list written as null would break every reader of it.
                Warn(field, $"is null; {Kept(fallback, kept, field)}");
                continue;
            }

            member.Set(target, read);
            set?.Add(canonical.Length == 0 ? member.Name : canonical + "." + member.Name);
        }
    }

    /// <summary>Where the first null inside <paramref name="value"/> stands ("[2].chance"), or null when there is none.</summary>
    private static string? NullInside(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Null:
                return "";
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (NullInside(item) is { } at)
                    {
                        return $"[{i.ToString(CultureInfo.InvariantCulture)}]{at}";
                    }

                    i++;
                }

                return null;
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    if (NullInside(property.Value) is { } at)
                    {
                        return "." + property.Name + at;
                    }
                }

                return null;
            default:
                return null;
        }
    }

    /// <summary>"the shipped value 2.8 is used" (or just "the shipped value is used" for a list or a section).</summary>
    private static string Kept(string fallback, object? value, string field) =>
        Text(value) is { } text ? $"the {fallback} value {text} is used" : $"the {fallback} {field} is used";

    /// <summary>A value as a designer would write it, or null for lists and sections.</summary>
    internal static string? Text(object? value) => value switch
    {
        null => "none",
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        float f => f.ToString("G7", CultureInfo.InvariantCulture),
        double d => d.ToString("G15", CultureInfo.InvariantCulture),
        Enum e => e.ToString(),
        IFormattable f when value.GetType().IsPrimitive || value.GetType().IsValueType => f.ToString(null, CultureInfo.InvariantCulture),
        _ => null,
    };

    private static string Expected(Type type, JsonException ex)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsEnum)
        {
            return "is not one of " + string.Join(", ", Enum.GetNames(type));
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
        {
            return "is not a whole number the field can hold";
        }

        if (type == typeof(float) || type == typeof(double))
        {
            return "is not a number";
        }

        if (type == typeof(bool))
        {
            return "is not true or false";
        }

        if (type == typeof(string))
        {
            return "is not a text";
        }

        // Converters of our own (colours) explain themselves; the runtime's own text names CLR types.
        var reason = JsonText.Reason(ex);
        return reason.Contains("could not be converted", StringComparison.Ordinal) ? $"cannot be read as a {Friendly(type)}" : "cannot be read: " + reason;
    }

    private static string Friendly(Type type) => type.IsGenericType ? type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)] : type.Name;

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    /// <summary>A plain nested object of fields, read field by field (not a list, a value or another asset).</summary>
    private static bool IsSection(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(ConfigAsset).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>The fields the JSON reader would fill, by their names in the file (any case).</summary>
    private static Dictionary<string, Member> MembersOf(Type type)
    {
        lock (s_members)
        {
            if (s_members.TryGetValue(type, out var known))
            {
                return known;
            }

            var members = new Dictionary<string, Member>(StringComparer.OrdinalIgnoreCase);
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(JsonIgnoreAttribute)) || (!f.IsPublic && !f.IsDefined(typeof(JsonIncludeAttribute))) || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                    {
                        continue;
                    }

                    members.TryAdd(NameOf(f), new Member(NameOf(f), f.FieldType, f.GetValue, f.SetValue));
                }

                foreach (var p in t.GetProperties(flags))
                {
                    var setter = p.SetMethod;
                    if (setter is null || p.GetIndexParameters().Length > 0 || p.IsDefined(typeof(JsonIgnoreAttribute))
                        || (!setter.IsPublic && !p.IsDefined(typeof(JsonIncludeAttribute))))
                    {
                        continue;
                    }

                    members.TryAdd(NameOf(p), new Member(NameOf(p), p.PropertyType, p.GetValue, p.SetValue));
                }
            }

            s_members[type] = members;
            return members;
        }
    }

    private static string NameOf(MemberInfo m) => m.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? m.Name;

    /// <param name="Name">As the class spells it (the file may spell it in any case).</param>
    private sealed record Member(string Name, Type Type, Func<object?, object?> Get, Action<object?, object?> Set);
}
