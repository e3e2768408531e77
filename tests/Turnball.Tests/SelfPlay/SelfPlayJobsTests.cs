/*
 * Runs the real game executable in self-play with its matches split over several processes, and
 * checks the summary it prints and its exit code. Two of the tests wait for a finished run; the
 * third works on one still in progress, finding a worker through /proc, waiting until that worker
 * has written something, then killing it. Each run has a fixed seed and a temporary data folder of
 * its own, so no run sees levels or progress left by another.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Turnball.Tests.SelfPlay;

/// <summary>A self-play run split over worker processes: the same summary, the player's own levels, JSON.</summary>
[Trait("Category", "Slow")]
public sealed class SelfPlayJobsTests
{
    // A pitch unlike any shipped one: 7 x 11, one block on the centre line.
    private const string Mine = """
        {
          "name": "MyPitch",
          "pitch": { "width": 7, "length": 11, "cornerCut": 0.5 },
          "goalWidth": 2.6,
          "walls": [ { "x": 0, "z": 2, "length": 1.4, "angle": 90 } ],
          "corners": [],
          "ball": { "x": 0, "z": -0.5 },
          "footballers": [ { "x": -1.5, "z": -3 } ],
          "bots": [ { "x": 1.5, "z": 3.2 } ],
          "giftArea": { "x": 0, "z": 0, "width": 4, "length": 4 }
        }
        """;

    [Theory]
    [InlineData("--per-level")]
    [InlineData("--json")]
    public void OneProcessAndFourWorkersGiveTheSameSummary(string format)
    {
        // Only the job count differs between two calls, so any difference left in the returned
        // text comes from how the matches were split.
        string Summary(string jobs)
        {
            using var data = new TempFolder();
            var run = GameProcess.Run(["--headless", "--autoplay", "--matches", "8", "--seed", "6", format, "--jobs", jobs, "--data-dir", data.Path], timeoutSeconds: 300);
            Assert.True(run.ExitCode == 0, run.All);

            // Not a terminal: no progress line, nothing at all on standard error.
            Assert.Equal("", run.Error);
            // Timings and the job count differ between equal runs, so each is cut from its label
            // up to the next comma or line end: "jobs":4, leaves just the comma.
            return Regex.Replace(run.Output, @"(wall-clock|speed-up|""jobs""|""wallClockSeconds""|""speedUp"")[^\n,]*", "");
        }

        var one = Summary("1");
        Assert.Equal(one, Summary("4"));
        // Equality alone would also hold for two equally wrong outputs, so this checks that the
        // requested format was printed.
        Assert.Contains(format == "--json" ? "\"levels\":[{\"level\":\"Level01\"" : "per level:\n  level    matches   wins  goals for", one.Replace("\r\n", "\n", StringComparison.Ordinal), StringComparison.Ordinal);
    }

    [Fact]
    public void WorkersPlayThePlayersOwnLevelFromTheRunsDataFolder()
    {
        using var data = new TempFolder();
        Directory.CreateDirectory(data.File("levels"));
        File.WriteAllText(data.File(Path.Combine("levels", "a-mine.json")), Mine);
        var builtIn = Directory.GetFiles(Path.Combine(GameProcess.AppFolder, "Resources", "Levels"), "*.json").Length;

        // The player's level is numbered after the built-in ones: with 20 shipped files it is
        // level 21.
        var run = GameProcess.Run(
            ["--headless", "--autoplay", "--json", "--player", "newcomer", "--level", (builtIn + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--matches", "3", "--jobs", "3", "--seed", "2", "--data-dir", data.Path],
            timeoutSeconds: 300);

        Assert.True(run.ExitCode == 0, run.All);
        var summary = JsonNode.Parse(run.Output)!;
        Assert.Equal("newcomer", (string?)summary["player"]);
        Assert.Equal(3, (int?)summary["matches"]);
        Assert.Equal(3, (int?)summary["jobs"]);
        // One entry holding all three matches shows that each worker found the level and that
        // their results were merged.
        var level = Assert.Single(summary["levels"]!.AsArray())!;
        Assert.Equal("MyPitch", (string?)level["level"]);
        Assert.Equal(3, (int?)level["matches"]);
    }

    [Fact]
    public async Task AWorkerThatDiesIsReportedWithTheMatchesItLeftAndTheRunFails()
    {
        // Its children are read from /proc.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var data = new TempFolder();
        using var run = GameProcess.Start(GameProcess.Dll, ["--headless", "--autoplay", "--matches", "20", "--jobs", "2", "--seed", "8", "--data-dir", data.Path]);
        // Both pipes are drained from the start, because a full one would block the game and it
        // would never exit.
        var output = run.StandardOutput.ReadToEndAsync();
        var error = run.StandardError.ReadToEndAsync();
        var children = $"/proc/{run.Id}/task/{run.Id}/children";
        var worker = "";
        // Waits at most about 15 seconds (300 times 50 ms), less if the run ends first.
        for (var tries = 0; tries < 300 && worker.Length == 0 && !run.HasExited; tries++)
        {
            await Task.Delay(50);
            worker = File.Exists(children) ? File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "" : "";
        }

        Assert.True(worker.Length > 0, "no worker started");

        // Killed once it has sent its first answer (a match's record: the first line a worker writes), so it dies
        // with matches still owed however fast or slow this machine plays them.
        var io = $"/proc/{worker}/io";
        // Startup may already have written something, so the first answer is recognised as growth
        // over this count, not as a count above zero.
        var quiet = BytesWritten(io);
        for (var tries = 0; tries < 2400 && BytesWritten(io) == quiet && !run.HasExited; tries++)
        {
            await Task.Delay(25);
        }

        // A worker that vanished early reads as -1, which ends the wait above but fails here.
        Assert.True(BytesWritten(io) > quiet, "the worker never answered");
        using (var victim = System.Diagnostics.Process.GetProcessById(int.Parse(worker, System.Globalization.CultureInfo.InvariantCulture)))
        {
            victim.Kill();
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
        await run.WaitForExitAsync(timeout.Token);
        Assert.Equal(1, run.ExitCode);
        // Which worker is listed first, its exit code and the matches it still owed can vary, so
        // the pattern leaves them open.
        Assert.Matches(@"ERROR Autoplay: self-play worker \d of 2 stopped with exit code \d+ before finishing match\(es\) \d+", await error);
        var summary = await output;
        Assert.Contains("errors logged: 1", summary, StringComparison.Ordinal);
        Assert.DoesNotMatch(@"matches: 20\b", summary);
    }

    /// <summary>What a process has written so far (its output pipe included); -1 once it is gone.</summary>
    private static long BytesWritten(string io)
    {
        // A missing file raises a kind of IOException, so a process that has gone falls through to
        // -1.
        try
        {
            foreach (var line in File.ReadLines(io))
            {
                if (line.StartsWith("wchar:", StringComparison.Ordinal))
                {
                    // Skips the six characters of the label: "wchar: 1234" gives 1234.
                    return long.Parse(line.AsSpan(6).Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }
        }
        catch (IOException)
        {
        }

        return -1;
    }
}
