/*
 * Turns the configuration's fields into a flat list of tunable values by reflection. Build first
 * runs the configuration check over a shipped copy to record bounds and ordered pairs, then Walk
 * goes down from each section field and appends the values it finds, and last the pairs are
 * linked. The dotted field path joins recorded bounds to walked fields, so the check and Walk must
 * spell it alike. The bounds have to be collected before the walk, because Walk reads them while
 * it creates each value.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json.Serialization;
using Turnball.Engine.Mathx;

namespace Turnball.Game.Core.Tuning;

/// <summary>
/// Every value of the game configuration the tuning panel lists, section by section in the order the
/// configuration declares them, each under its heading, with the bounds the load-time check allows.
/// </summary>
public sealed class TuningCatalog
{
    private TuningCatalog(List<TuningValue> values, List<string> sections, GameConfig shipped)
    {
        Values = values;
        Sections = sections;
        Shipped = shipped;
    }

    /// <summary>The configuration as the game ships it (a copy of its own).</summary>
    public GameConfig Shipped { get; }

    public IReadOnlyList<TuningValue> Values { get; }

    /// <summary>The sections that hold values, in order ("GamePlay", "Input", "Popup").</summary>
    public IReadOnlyList<string> Sections { get; }

    /// <summary>
    /// Scans in list order and compares both texts exactly, case included; the first match wins,
    /// and null means none matched.
    /// </summary>
    public TuningValue? Find(string label, string section)
    {
        foreach (var value in Values)
        {
            if (value.Section == section && value.Label == label)
            {
                return value;
            }
        }

        return null;
    }

    /// <summary>The catalog of <see cref="GameConfig"/>, surveyed on a shipped copy.</summary>
    public static TuningCatalog Build()
    {
        var bounds = new Dictionary<string, (float Min, float Max)>(StringComparer.Ordinal);
        var pairs = new List<(string Low, string High)>();
        GameConfig? shipped = null;
        // The callbacks only record. Shipped is assigned inside this lambda, so Survey must run it
        // before returning; a second report for one field replaces its earlier bounds.
        GameConfig.Survey(copy =>
        {
            shipped = copy;
            return new ConfigCheck(copy) { Bounds = (f, min, max) => bounds[f] = (min, max), Ordered = (low, high) => pairs.Add((low, high)) };
        });

        var values = new List<TuningValue>();
        var sections = new List<string>();
        foreach (var section in Fields(typeof(GameConfig)))
        {
            var before = values.Count;
            if (section.GetValue(shipped) is { } owner)
            {
                Walk(owner, section.Name, null, [section], bounds, values);
            }

            // A section that added no value, or whose object is null, gets no entry.
            if (values.Count > before)
            {
                sections.Add(section.Name);
            }
        }

        foreach (var (low, high) in pairs)
        {
            // Linking needs the finished list, since a partner may sit in a later section. A pair
            // with an unlisted side is skipped.
            var a = values.Find(v => v.Member == low);
            var b = values.Find(v => v.Member == high);
            if (a is not null && b is not null)
            {
                a.NotAbove = b;
                b.NotBelow = a;
            }
        }

        return new TuningCatalog(values, sections, shipped!);
    }

    /// <summary>
    /// Goes depth first and appends to the shared list. The chain holds the fields from the
    /// configuration root down to owner, so each value carries its full path.
    /// </summary>
    private static void Walk(object owner, string section, string? heading, FieldInfo[] chain, Dictionary<string, (float Min, float Max)> bounds, List<TuningValue> values)
    {
        foreach (var field in Fields(owner.GetType()))
        {
            // A field without its own heading keeps the previous one; a nested walk changes only
            // its own copy.
            heading = field.GetCustomAttribute<HeaderAttribute>()?.Text ?? heading;
            FieldInfo[] path = [.. chain, field];
            // Popup, SettingIconColor and OnIconColor give "Popup.SettingIconColor.OnIconColor".
            var member = string.Join('.', Array.ConvertAll(path, f => f.Name));
            var type = field.FieldType;
            var has = bounds.TryGetValue(member, out var range);
            if (type == typeof(float))
            {
                // Part -1 means the field as a whole. A number without recorded bounds is still
                // listed, but as Fixed.
                values.Add(has ? new TuningValue(section, heading, path, -1, TuningKind.Number, range.Min, range.Max) : new TuningValue(section, heading, path, -1, TuningKind.Fixed, 0, 0));
            }
            else if (type == typeof(int))
            {
                values.Add(has ? new TuningValue(section, heading, path, -1, TuningKind.Whole, range.Min, range.Max) : new TuningValue(section, heading, path, -1, TuningKind.Fixed, 0, 0));
            }
            else if (type == typeof(bool))
            {
                values.Add(new TuningValue(section, heading, path, -1, TuningKind.Switch, 0, 1));
            }
            else if (type.IsEnum)
            {
                values.Add(new TuningValue(section, heading, path, -1, TuningKind.Choice, 0, 0));
            }
            else if ((type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Color)) && has)
            {
                // One value per component, all with the same range: a Color gives parts 0 to 3.
                // Without bounds, a vector or colour is not listed at all.
                var parts = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
                for (var part = 0; part < parts; part++)
                {
                    values.Add(new TuningValue(section, heading, path, part, TuningKind.Number, range.Min, range.Max));
                }
            }
            else if (type.IsClass && type != typeof(string) && field.GetValue(owner) is { } inner)
            {
                // A section inside a section (the joystick, the settings colours): its own heading.
                Walk(inner, section, field.Name, path, bounds, values);
            }
        }
    }

    /// <summary>The fields a configuration file can hold, base class first, each in declaration order.</summary>
    private static List<FieldInfo> Fields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(GameConfigBase); t = t.BaseType)
        {
            // Inserting at the front puts the most basic class first.
            chain.Insert(0, t);
        }

        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var own = new List<FieldInfo>();
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Private fields count only when marked JsonInclude; read-only, ignored and
                // auto-property backing fields are left out.
                if (!f.IsInitOnly && !f.IsDefined(typeof(JsonIgnoreAttribute)) && (f.IsPublic || f.IsDefined(typeof(JsonIncludeAttribute)))
                    && !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    own.Add(f);
                }
            }

            // Declaration order: the reflection order is not promised.
            own.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            // Sorted per class before appending, so base fields stay ahead of derived ones.
            fields.AddRange(own);
        }

        return fields;
    }
}
