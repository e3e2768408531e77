using System.Globalization;

namespace Turnball.Game.Collectables;

/// <summary>The short form of a balance for the coin display: 12.34k, 1.5M.</summary>
public static class NumberFormatter
{
    public static string GetFormatedNumber(int amount)
    {
        var culture = CultureInfo.CurrentCulture;
        if (amount >= 100_000_000)
        {
            return Short(amount / 1_000_000d, 1, "M", culture);
        }

        if (amount >= 1_000_000)
        {
            return Short(amount / 1_000_000d, 2, "M", culture);
        }

        if (amount >= 100_000)
        {
            return Short(amount / 1_000d, 1, "k", culture);
        }

        if (amount >= 10_000)
        {
            return Short(amount / 1_000d, 2, "k", culture);
        }

        return amount.ToString(culture);
    }

    private static string Short(double value, int digits, string suffix, CultureInfo culture)
    {
        // Round first with halves away from zero, then drop trailing zeros ("0.##").
        var rounded = Math.Round(value, digits, MidpointRounding.AwayFromZero);
        var format = digits == 1 ? "0.#" : "0.##";
        return rounded.ToString(format, culture) + suffix;
    }
}
