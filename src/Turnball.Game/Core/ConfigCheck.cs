using System.Globalization;
using System.Numerics;
using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Engine.Mathx;
using Turnball.Game.Util;

namespace Turnball.Game.Core;

/// <summary>
/// Range checks of configuration values, run once when an asset is loaded. Every number has a lowest
/// and a highest allowed value, far outside anything the game is tuned with but inside what it can
/// play; a value outside is reported with its file, line and field and replaced by the value the game
/// ships with (built into the program), so one bad value never spoils the rest.
/// </summary>
public sealed class ConfigCheck
{
    private readonly ConfigAsset _asset;

    public ConfigCheck(ConfigAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _asset = asset;
        HasShippedCopy = AssetDatabase.HasShippedCopy(asset.GetType(), asset.SourcePath);
    }

    /// <summary>Told each field's allowed bounds as it is checked (the tuning panel's slider ranges).</summary>
    public Action<string, float, float>? Bounds { get; init; }

    /// <summary>Told each pair of fields whose first must not lie above its second.</summary>
    public Action<string, string>? Ordered { get; init; }

    /// <summary>The program carries a shipped copy of this asset (otherwise the code's defaults stand in).</summary>
    public bool HasShippedCopy { get; }

    private string ValueWord => HasShippedCopy ? "shipped" : "default";

    /// <summary>A fresh copy of the shipped asset, or one with the code's defaults when none is built in.</summary>
    public T Shipped<T>()
        where T : ConfigAsset, new()
    {
        var path = _asset.SourcePath;
        return AssetDatabase.ShippedCopy(typeof(T), path) as T ?? new T();
    }

    public void Report(string field, string problem, string fallback)
    {
        if (_asset.SourcePath is { } file)
        {
            Log.Warning($"Asset file '{file}', {JsonText.Where(_asset.LineOf(field), field)}: {problem}; {fallback}.");
        }
        else
        {
            Log.Warning($"{_asset}, field '{field}': {problem}; {fallback}.");
        }
    }

    /// <summary>"the shipped value 2.8 is used".</summary>
    public string Kept(string value) => $"the {ValueWord} value {value} is used";

    /// <summary>"the shipped GamePlay.sizeBall is used", for values with no short text.</summary>
    public string KeptWhole(string field) => $"the {ValueWord} {field} is used";

    public float Range(string field, float value, float min, float max, float shipped)
    {
        Bounds?.Invoke(field, min, max);
        if (float.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }

        Report(field, Outside(Num(value), float.IsFinite(value), Num(min), Num(max)), Kept(Num(shipped)));
        return shipped;
    }

    public int Range(string field, int value, int min, int max, int shipped)
    {
        Bounds?.Invoke(field, min, max);
        if (value >= min && value <= max)
        {
            return value;
        }

        Report(field, Outside(Num(value), true, Num(min), Num(max)), Kept(Num(shipped)));
        return shipped;
    }

    /// <summary>Each part of a vector in range; one bad part brings back the whole shipped vector.</summary>
    public Vector2 Range(string field, Vector2 value, float min, float max, Vector2 shipped)
    {
        Bounds?.Invoke(field, min, max);
        if (InRange(value.X, min, max) && InRange(value.Y, min, max))
        {
            return value;
        }

        Report(field, $"{Text(value)}: every part must lie between {Num(min)} and {Num(max)}", Kept(Text(shipped)));
        return shipped;
    }

    public Vector3 Range(string field, Vector3 value, float min, float max, Vector3 shipped)
    {
        Bounds?.Invoke(field, min, max);
        if (InRange(value.X, min, max) && InRange(value.Y, min, max) && InRange(value.Z, min, max))
        {
            return value;
        }

        Report(field, $"{Text(value)}: every part must lie between {Num(min)} and {Num(max)}", Kept(Text(shipped)));
        return shipped;
    }

    /// <summary>Colour channels between 0 and 1.</summary>
    public Color Colour(string field, Color value, Color shipped)
    {
        Bounds?.Invoke(field, 0f, 1f);
        if (InRange(value.R, 0f, 1f) && InRange(value.G, 0f, 1f) && InRange(value.B, 0f, 1f) && InRange(value.A, 0f, 1f))
        {
            return value;
        }

        Report(field, $"({Num(value.R)}, {Num(value.G)}, {Num(value.B)}, {Num(value.A)}): every channel must lie between 0 and 1", KeptWhole(field));
        return shipped;
    }

    /// <summary>A value the enum names (a number in the file can hold any other).</summary>
    public T Defined<T>(string field, T value, T shipped)
        where T : struct, Enum
    {
        if (Enum.IsDefined(value))
        {
            return value;
        }

        Report(field, $"{value} is not one of {string.Join(", ", Enum.GetNames<T>())}", Kept(shipped.ToString()));
        return shipped;
    }

    /// <summary>A layer mask with at least one layer: an empty one finds nothing, so nothing could be aimed or hit.</summary>
    public int Mask(string field, int value, int shipped)
    {
        if (value != 0)
        {
            return value;
        }

        Report(field, "0 names no layer", Kept(Num(shipped)));
        return shipped;
    }

    /// <summary>A minimum above its maximum brings back both shipped values.</summary>
    public void MinMax(string minField, ref float min, string maxField, ref float max, float minShipped, float maxShipped)
    {
        Ordered?.Invoke(minField, maxField);
        if (min <= max)
        {
            return;
        }

        Report(minField, $"{Num(min)} is above {maxField} ({Num(max)})", $"the {ValueWord} values {Num(minShipped)} / {Num(maxShipped)} are used");
        min = minShipped;
        max = maxShipped;
    }

    public void MinMax(string minField, ref int min, string maxField, ref int max, int minShipped, int maxShipped)
    {
        Ordered?.Invoke(minField, maxField);
        if (min <= max)
        {
            return;
        }

        Report(minField, $"{Num(min)} is above {maxField} ({Num(max)})", $"the {ValueWord} values {Num(minShipped)} / {Num(maxShipped)} are used");
        min = minShipped;
        max = maxShipped;
    }

    /// <summary>The largest weight one entry of a weighted list may have: the draw adds them up in an int.</summary>
    public const int MaxWeight = 1_000_000;

    /// <summary>Entries a weighted list may have.</summary>
    public const int MaxWeightEntries = 16;

    /// <summary>
    /// A weighted list: 1 to 16 entries, each a known kind with a weight of 0 to 1 000 000, and some
    /// weight above 0, or no entry could ever be drawn. Any fault brings back the shipped list as a
    /// whole (its entries go together). False when the list was replaced.
    /// </summary>
    public bool Weights<TItem>(string field, List<Item<TItem>>? items, List<Item<TItem>> shipped)
    {
        ArgumentNullException.ThrowIfNull(shipped);
        var problem = WeightProblem(field, items, out var at);
        if (problem is null)
        {
            return true;
        }

        Report(at, problem, KeptWhole(field));
        items ??= new List<Item<TItem>>();
        items.Clear();
        foreach (var item in shipped)
        {
            items.Add(new Item<TItem>(item.objectRandom!, item.chance));
        }

        return false;
    }

    private static string? WeightProblem<TItem>(string field, List<Item<TItem>>? items, out string at)
    {
        at = field;
        if (items is null || items.Count == 0)
        {
            return "is empty, so nothing could ever be chosen";
        }

        if (items.Count > MaxWeightEntries)
        {
            return $"has {items.Count} entries, more than {MaxWeightEntries}";
        }

        var total = 0;
        for (var i = 0; i < items.Count; i++)
        {
            at = $"{field}[{i}]";
            var item = items[i];
            if (item is null)
            {
                return "is empty";
            }

            if (item.objectRandom is null || (typeof(TItem).IsEnum && !Enum.IsDefined(typeof(TItem), item.objectRandom)))
            {
                at += ".objectRandom";
                return $"{item.objectRandom} is not a known kind";
            }

            if (item.chance < 0 || item.chance > MaxWeight)
            {
                at += ".chance";
                return $"{Num(item.chance)} is {(item.chance < 0 ? "below 0" : $"too large (above {Num(MaxWeight)})")}";
            }

            total += item.chance;
        }

        at = field;
        return total == 0 ? "has no weight above 0, so nothing could ever be chosen" : null;
    }

    private static string Outside(string value, bool finite, string min, string max) =>
        finite ? $"{value} is outside {min} to {max}" : $"{value} is not a finite number";

    private static bool InRange(float v, float min, float max) => float.IsFinite(v) && v >= min && v <= max;

    private static string Num(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(Vector2 v) => $"({Num(v.X)}, {Num(v.Y)})";

    private static string Text(Vector3 v) => $"({Num(v.X)}, {Num(v.Y)}, {Num(v.Z)})";
}
