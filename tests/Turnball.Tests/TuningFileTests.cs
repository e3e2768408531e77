/*
 * Runs the game as a separate process three times on the same seed and compares the summaries:
 * with the shipped tuning, with a file given by --tuning, and with a data folder whose tuning.json
 * holds unusable values. The second must differ from the first and the third must equal it, so a
 * tuning takes effect and rejected values fall back to the shipped ones. Outcome drops the timing
 * lines first, as they vary between runs.
 */
namespace Turnball.Tests;

/// <summary>A tuning measured before it is played: self-play with --tuning, or the data folder's tuning.json.</summary>
[Trait("Category", "Slow")]
public sealed class TuningFileTests
{
    private static readonly string[] SelfPlay = ["--headless", "--autoplay", "--matches", "3", "--seed", "1"];

    /// <summary>The summary without the lines that depend on the machine.</summary>
    private static string Outcome(GameProcess.Result run) => string.Join('\n', run.Output.Split('\n')
        .Where(l => !l.StartsWith("wall-clock", StringComparison.Ordinal) && !l.StartsWith("speed-up", StringComparison.Ordinal)));

    [Fact]
    public void DoubledShotsPlayAnotherGameAndBadValuesAreReportedAndPlayAsShipped()
    {
        using var dir = new TempFolder();
        // 5.6 is twice the shipped 2.8 and still inside the accepted 0 to 6.
        File.WriteAllText(dir.File("double.json"), "{ \"GamePlay\": { \"forcePower\": 5.6 } }");
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        File.WriteAllText(Path.Combine(data, "tuning.json"), "{\n  \"GamePlay\": {\n    \"forcePower\": 99,\n    \"timeToGo\": \"soon\"\n  }\n}\n");

        var shipped = GameProcess.Run([.. SelfPlay, "--jobs", "1"]);

        // Played by two worker processes: the tuning goes with the run's command line.
        var doubled = GameProcess.Run([.. SelfPlay, "--jobs", "2", "--tuning", dir.File("double.json")]);
        var bad = GameProcess.Run([.. SelfPlay, "--jobs", "1", "--data-dir", data]);

        Assert.True(shipped.ExitCode == 0, shipped.All);
        Assert.True(doubled.ExitCode == 0, doubled.All);
        Assert.True(bad.ExitCode == 0, bad.All);
        Assert.Contains("matches: 3", Outcome(doubled), StringComparison.Ordinal);
        Assert.NotEqual(Outcome(shipped), Outcome(doubled));
        Assert.Equal("", doubled.Error);

        Assert.Equal(Outcome(shipped), Outcome(bad));
        // Cuts off whatever precedes "Asset"; a line without that word gives index -1 and throws.
        var warnings = bad.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[(l.IndexOf("Asset", StringComparison.Ordinal))..]).ToList();
        Assert.Equal(
            [
                "Asset file 'tuning.json', line 4, field 'GamePlay.timeToGo': \"soon\" is not a number; the shipped value 1 is used.",
                "Asset file 'tuning.json', line 3, field 'GamePlay.forcePower': 99 is outside 0 to 6; the shipped value 2.8 is used.",
            ],
            warnings);
    }
}
