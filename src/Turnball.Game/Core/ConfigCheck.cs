using Turnball.Engine.Assets;
using Turnball.Engine.Logging;
using Turnball.Game.Util;

namespace Turnball.Game.Core;

/// <summary>
/// Checks of configuration values that would crash or hang the game. Each bad value is reported with
/// the asset and field and replaced by the code default; the game goes on.
/// </summary>
public readonly struct ConfigCheck
{
    private readonly string _asset;

    public ConfigCheck(ConfigAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var file = asset.SourcePath is null ? "" : $" ({asset.SourcePath})";
        _asset = $"{asset.GetType().Name} '{asset.Name}'{file}";
    }

    public void Report(string field, string problem, string fallback) =>
        Log.Warning($"{_asset}: {field} {problem}; using {fallback}.");

    /// <summary>A finite value of at least <paramref name="min"/>.</summary>
    public float AtLeast(string field, float value, float min, float fallback)
    {
        if (float.IsFinite(value) && value >= min)
        {
            return value;
        }

        Report(field, float.IsFinite(value) ? $"= {value} is below {min}" : $"= {value} is not a number", $"the default {fallback}");
        return fallback;
    }

    public int AtLeast(string field, int value, int min, int fallback)
    {
        if (value >= min)
        {
            return value;
        }

        Report(field, $"= {value} is below {min}", $"the default {fallback}");
        return fallback;
    }

    /// <summary>Times and rates must not be negative (a negative wait never ends the way it should).</summary>
    public float NotNegative(string field, float value, float fallback) => AtLeast(field, value, 0f, fallback);

    /// <summary>A finite value above zero (used as a divisor or a size).</summary>
    public float Positive(string field, float value, float fallback)
    {
        if (float.IsFinite(value) && value > 0)
        {
            return value;
        }

        Report(field, $"= {value} must be above 0", $"the default {fallback}");
        return fallback;
    }

    /// <summary>A minimum above its maximum resets both to their defaults.</summary>
    public void MinMax(string minField, ref float min, string maxField, ref float max, float minDefault, float maxDefault)
    {
        if (float.IsFinite(min) && float.IsFinite(max) && min <= max)
        {
            return;
        }

        Report($"{minField} / {maxField}", $"= {min} / {max}: the minimum is above the maximum", $"the defaults {minDefault} / {maxDefault}");
        min = minDefault;
        max = maxDefault;
    }

    public void MinMax(string minField, ref int min, string maxField, ref int max, int minDefault, int maxDefault)
    {
        if (min <= max)
        {
            return;
        }

        Report($"{minField} / {maxField}", $"= {min} / {max}: the minimum is above the maximum", $"the defaults {minDefault} / {maxDefault}");
        min = minDefault;
        max = maxDefault;
    }

    /// <summary>
    /// A weighted list needs a positive total or no item can ever be drawn. Negative weights become 0;
    /// a list with no positive weight gives every entry the weight 1. False when something was repaired.
    /// </summary>
    public bool Weights<TItem>(string field, IList<Item<TItem>>? items)
    {
        if (items is null || items.Count == 0)
        {
            Report(field, "is empty, so nothing can be chosen", "nothing (the caller's fallback)");
            return false;
        }

        var ok = true;
        long total = 0;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].chance < 0)
            {
                Report($"{field}[{i}] ({items[i].objectRandom})", $"= {items[i].chance} is negative", "0");
                items[i].chance = 0;
                ok = false;
            }

            total += items[i].chance;
        }

        if (total > int.MaxValue || total == 0)
        {
            var why = total == 0 ? "has no positive weight" : $"weights add up to {total}, more than a draw can cover";
            Report(field, why, "the weight 1 for every entry");
            for (var i = 0; i < items.Count; i++)
            {
                items[i].chance = 1;
            }

            return false;
        }

        return ok;
    }
}
