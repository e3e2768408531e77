using System.Globalization;
using System.Text.RegularExpressions;

namespace Turnball.Tests;

/// <summary>
/// Many whole matches played by the game itself on fixed seeds, several side by side (one process each,
/// as the game keeps its state in statics). Any error line, broken rule of the match watch, unfinished
/// match or coin balance that differs from the rewards paid fails the run.
/// </summary>
[Trait("Category", "Slow")]
public sealed class SoakTests
{
    private const int MatchesPerSeed = 20;

    // The same seeds on every machine; a small one only takes longer. Over these the player both wins and loses.
    private static readonly int[] Seeds = [1, 2, 3, 4, 5, 6, 7, 8];

    [Fact]
    public void HundredsOfSelfPlayedMatchesBreakNoRule()
    {
        using var root = new TempFolder();
        var runs = Seeds.AsParallel().WithDegreeOfParallelism(Math.Clamp(Environment.ProcessorCount, 1, Seeds.Length)).Select(seed =>
        {
            var data = Path.Combine(root.Path, "seed" + seed.ToString(CultureInfo.InvariantCulture));
            var run = GameProcess.Run(
                ["--headless", "--autoplay", "--matches", MatchesPerSeed.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--jobs", "1", "--data-dir", data],
                timeoutSeconds: 600); // a guard against hangs, not a speed target: CI machines may be small and busy
            var log = Path.Combine(data, "turnball.log");
            return (seed, run, log: File.Exists(log) ? File.ReadAllText(log) : "");
        }).ToList();

        var wins = 0;
        var losses = 0;
        foreach (var (seed, run, log) in runs)
        {
            var what = $"seed {seed}:\n{run.Output}\n{run.Error}";
            Assert.True(run.ExitCode == 0, what);
            Assert.Contains($"matches: {MatchesPerSeed}", run.Output, StringComparison.Ordinal);
            Assert.Contains("problems: 0", run.Output, StringComparison.Ordinal);
            Assert.Contains("errors logged: 0", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain(" ERROR ", log, StringComparison.Ordinal);
            Assert.False(GameProcess.HasStackTrace(log + run.All), what);

            // Turns were launched (each counted when the start-turn tap set it going), and every match ended won or lost.
            Assert.Matches(@"turns: [1-9]\d*", run.Output);
            var won = Count(run.Output, "wins");
            var lost = Count(run.Output, "losses");
            Assert.True(won + lost == MatchesPerSeed, what);
            wins += won;
            losses += lost;
        }

        // The bots are beatable but not trivial: over these seeds the player both won and lost.
        Assert.True(wins > 0 && losses > 0, $"{wins} won and {losses} lost over seeds {string.Join(", ", Seeds)}");
    }

    private static int Count(string summary, string line) =>
        int.Parse(Regex.Match(summary, $@"^{line}: (\d+)", RegexOptions.Multiline).Groups[1].Value, CultureInfo.InvariantCulture);
}
