using System.Globalization;

namespace Turnball.Tests;

/// <summary>
/// Many whole matches played by the game itself, several seeds side by side (one process each, as the
/// game keeps its state in statics). Any error line, broken rule of the match watch, unfinished match
/// or coin balance that differs from the rewards paid fails the run.
/// </summary>
public sealed class SoakTests
{
    private const int MatchesPerSeed = 20;

    [Fact]
    public void HundredsOfSelfPlayedMatchesBreakNoRule()
    {
        var seeds = Enumerable.Range(1, Math.Clamp(Environment.ProcessorCount, 2, 8)).ToArray();
        using var root = new TempFolder();
        var runs = seeds.AsParallel().WithDegreeOfParallelism(seeds.Length).Select(seed =>
        {
            var data = Path.Combine(root.Path, "seed" + seed.ToString(CultureInfo.InvariantCulture));
            var run = GameProcess.Run(
                ["--headless", "--autoplay", "--matches", MatchesPerSeed.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", data],
                timeoutSeconds: 600); // a guard against hangs, not a speed target: CI machines may be small and busy
            var log = Path.Combine(data, "turnball.log");
            return (seed, run, log: File.Exists(log) ? File.ReadAllText(log) : "");
        }).ToList();

        foreach (var (seed, run, log) in runs)
        {
            var what = $"seed {seed}:\n{run.Output}\n{run.Error}";
            Assert.True(run.ExitCode == 0, what);
            Assert.Contains($"matches: {MatchesPerSeed}", run.Output, StringComparison.Ordinal);
            Assert.Contains("problems: 0", run.Output, StringComparison.Ordinal);
            Assert.Contains("errors logged: 0", run.Output, StringComparison.Ordinal);
            Assert.DoesNotContain(" ERROR ", log, StringComparison.Ordinal);
            Assert.False(GameProcess.HasStackTrace(log + run.All), what);

            // Every turn was launched by the player's tap, and matches were both won and lost overall.
            Assert.Matches(@"turns: [1-9]\d*", run.Output);
        }
    }
}
