using System.Globalization;

namespace Turnball.Game.UI;

/// <summary>Goal counts in words: "1 goal", "2 goals", and the score table's "Up to 3 goals".</summary>
public static class GoalWords
{
    public static string Goals(int count) =>
        string.Format(CultureInfo.CurrentCulture, count == 1 ? "{0} goal" : "{0} goals", count);

    public static string UpTo(int count) => "Up to " + Goals(count);
}
