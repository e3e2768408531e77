using System.Text.RegularExpressions;

namespace Turnball.Tests.SelfPlay;

/// <summary>A run split into parts by a batch scheduler and merged: the summary of the whole run.</summary>
[Trait("Category", "Slow")]
public sealed class SelfPlayShardTests : IDisposable
{
    private readonly TempFolder _parts = new();

    public void Dispose() => _parts.Dispose();

    private static string WithoutClock(string text) =>
        Regex.Replace(text, @"(wall-clock|speed-up|""jobs""|""wallClockSeconds""|""speedUp"")[^\n,]*", "");

    /// <summary>Plays part I/N of the run (each on a data folder of its own, as on another machine) into a file.</summary>
    private string Part(int shard, int count, int matches, string jobs = "1")
    {
        using var data = new TempFolder();
        var run = GameProcess.Run(["--headless", "--autoplay", "--matches", matches.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "4", "--json", "--jobs", jobs, "--shard", $"{shard}/{count}", "--data-dir", data.Path], timeoutSeconds: 300);
        Assert.True(run.ExitCode == 0, run.All);
        var path = _parts.File($"part{shard}of{count}.json");
        File.WriteAllText(path, run.Output);
        return path;
    }

    [Theory]
    [InlineData("--per-level")]
    [InlineData("--json")]
    public void ThreeShardsMergedGiveTheWholeRunsSummary(string format)
    {
        using var data = new TempFolder();
        var whole = GameProcess.Run(["--headless", "--autoplay", "--matches", "8", "--seed", "4", format, "--jobs", "1", "--data-dir", data.Path], timeoutSeconds: 300);
        Assert.True(whole.ExitCode == 0, whole.All);

        // Parts played in any order and any number of workers; the merge takes them in any order.
        string[] parts = [Part(3, 3, 8, "2"), Part(1, 3, 8), Part(2, 3, 8, "2")];
        var merged = GameProcess.Run(["--merge", .. parts, format], timeoutSeconds: 60);
        Assert.True(merged.ExitCode == 0, merged.All);
        Assert.Equal(WithoutClock(whole.Output), WithoutClock(merged.Output));
    }

    [Fact]
    public void PartsThatAreNotOneWholeRunAreRefusedWithTheReason()
    {
        var first = Part(1, 2, 3);
        var second = Part(2, 2, 3);
        var otherRun = Part(2, 2, 4);
        var broken = _parts.File("broken.json");
        File.WriteAllText(broken, "{\"part\":\"1/2\",");
        foreach (var (files, says) in new (string[], string)[]
        {
            ([first], "part 2/2 is missing"),
            ([first, first, second], "part 1/2 is given twice"),
            ([first, otherRun], "from another run"),
            ([first, broken], "not a part"),
            ([first, _parts.File("none.json")], "no such file"),
        })
        {
            var run = GameProcess.Run(["--merge", .. files], timeoutSeconds: 60);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains(says, run.Error, StringComparison.Ordinal);
            Assert.Equal("", run.Output);
        }
    }
}
