using System.Globalization;
using Turnball.Content.Levels;

namespace Turnball;

/// <summary>
/// --check-levels: checks level files and folders for a level maker, without a window or the data
/// folder. One line per problem ("file:line: field: problem"); exit code 1 when there is any.
/// </summary>
internal static class LevelCheckCommand
{
    public static int Run(IReadOnlyList<string> paths, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var report = LevelChecker.CheckPaths(paths);
        foreach (var problem in report.Problems)
        {
            output.WriteLine(LevelChecker.Format(problem));
        }

        output.WriteLine(Summary(report));
        return report.AllGood ? 0 : 1;
    }

    internal static string Summary(LevelCheckReport report)
    {
        var levels = Count(report.Checked, "level");
        if (report.AllGood)
        {
            return $"{levels} checked, all good.";
        }

        return $"{levels} checked: {Count(report.Problems.Count, "problem")}.";
    }

    private static string Count(int n, string what) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? what : what + "s");
}
