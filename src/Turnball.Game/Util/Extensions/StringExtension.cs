using System.Globalization;

namespace Turnball.Game.Util.Extensions;

public static class StringExtension
{
    /// <summary>Composite formatting ({0}, {1}, ...) in the invariant culture, e.g. "Level {0}".</summary>
    public static string Formatted(this string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
