/*
 * Starts the built game with many command lines and checks what a caller sees: exit code, standard
 * output and standard error. Refused options must end with code 2 and a message that names the
 * cause. The remaining tests let the game run and look at the self-play summary, the start-up log,
 * or the failure to open a window without a display. Runs that get as far as playing are given a
 * temporary data folder, so they neither read nor change saved progress elsewhere.
 */
namespace Turnball.Tests;

/// <summary>Unknown or malformed options: one clear line, exit code 2, no stack trace.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each row holds the arguments joined by '|' and a fragment of the expected message. Some rows
    /// also pin which check wins: --net-lag 9000 without --host gets the range message, while 120,
    /// being in range, gets the one asking for --host or --join. Giving only one of --headless and
    /// --autoplay is not enough for --matches.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed|abc", "--seed needs a whole number")]
    [InlineData("--headless|--autoplay|--matches|0", "--matches must be between 1 and 1000000 (got 0)")]
    [InlineData("--headless|--autoplay|--matches|2147483647", "--matches must be between 1 and 1000000 (got 2147483647)")]
    [InlineData("--headless|--matches|3", "--matches, --player, --jobs, --json and --per-level are for self-play runs")]
    [InlineData("--autoplay|--matches|3", "--matches, --player, --jobs, --json and --per-level are for self-play runs")]
    [InlineData("--headless|--player|newcomer", "--matches, --player, --jobs, --json and --per-level are for self-play runs")]
    [InlineData("--width|5", "--width must be between")]
    [InlineData("--headless|--screenshot|shot.png", "--screenshot needs the window")]
    [InlineData("--level", "--level")]
    [InlineData("--headless|--autoplay|--player|expert", "--player must be 'planner' or 'newcomer'")]
    [InlineData("--headless|--autoplay|--jobs|0", "--jobs must be between 1 and 1024 (got 0)")]
    [InlineData("--headless|--autoplay|--jobs|many", "--jobs needs a whole number (got \"many\")")]
    [InlineData("--headless|--json", "--matches, --player, --jobs, --json and --per-level are for self-play runs")]
    [InlineData("--headless|--autoplay|--tuning|no-such-tuning.json", "--tuning \"no-such-tuning.json\" is not a file")]
    [InlineData("--headless|--autoplay|--json|--shard|4/3", "--shard wants I/N with 1 <= I <= N")]
    [InlineData("--headless|--autoplay|--json|--shard|0/3", "--shard wants I/N")]
    [InlineData("--headless|--autoplay|--json|--shard|half", "--shard wants I/N")]
    [InlineData("--headless|--autoplay|--shard|1/3", "--shard is for self-play runs written for --merge: add --headless --autoplay --json")]
    [InlineData("--headless|--autoplay|--net-lag|120", "--net-lag and --net-loss are for a match over the network: add --host or --join")]
    [InlineData("--net-lag|9000", "--net-lag must be between 0 and 5000 ms (got 9000)")]
    [InlineData("--net-loss|95", "--net-loss must be between 0 and 90 percent (got 95)")]
    public void BadOptionsAreNamedAndRefused(string args, string expected)
    {
        // An option accepted by mistake would let the game carry on, until it ended or Run's
        // 120-second limit threw.
        var run = GameProcess.Run(args.Split('|'));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Error, StringComparison.Ordinal);
        Assert.Contains("--help", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
    }

    /// <summary>
    /// The targets are an existing folder, a path that treats a plain file as a folder, and a path
    /// in a folder that is not there. The last two share one reason.
    /// </summary>
    [Theory]
    [InlineData("folder.png", "is a folder")]
    [InlineData("plain-file/shot.png", "does not exist")]
    [InlineData("missing/shot.png", "does not exist")]
    public void AScreenshotThatCannotBeWrittenIsRefusedBeforeAnythingPlays(string target, string reason)
    {
        using var dir = new TempFolder();
        // Both obstacles are made for every row, though a row meets one at most.
        Directory.CreateDirectory(dir.File("folder.png"));
        File.WriteAllText(dir.File("plain-file"), "x");

        // No display is needed: the refusal comes before the window would open.
        var run = GameProcess.Run(["--screenshot", dir.File(target), "--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, run.ExitCode);
        // Single fails on a second line, so the refusal must be the only thing on standard error.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("turnball: --screenshot ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }

    /// <summary>
    /// The summary pattern allows one digit of wins, enough for 3 matches, and its closing
    /// lookahead fails if a row for another level follows Level02. Line endings are normalised
    /// first so that \n in the pattern matches on Windows too.
    /// </summary>
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData("newcomer")]
    [InlineData("planner")]
    public void SelfPlayGivenALevelPlaysEveryMatchOnItAndCountsThemByLevel(string player)
    {
        using var data = new TempFolder();
        var run = GameProcess.Run(["--headless", "--autoplay", "--player", player, "--level", "2", "--matches", "3", "--seed", "4", "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains("player: " + player, run.Output, StringComparison.Ordinal);
        Assert.Contains("matches: 3", run.Output, StringComparison.Ordinal);

        // Won or lost, the next match is the same level again (a tutorial level included); no other level shows up.
        Assert.Matches(@"results by level:\n  Level02: 3 matches, \d wins \(\d+%\)\n(?!  Level)", run.Output.Replace("\r\n", "\n", StringComparison.Ordinal));
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
    }

    [Fact]
    public void LogStartupListsEachPhaseUpToTheFirstFrame()
    {
        using var data = new TempFolder();
        // One headless frame is enough to reach the last start-up phase and then shut down.
        var run = GameProcess.Run(["--headless", "--frames", "1", "--log-startup", "--data-dir", data.Path]);

        Assert.Equal(0, run.ExitCode);
        // Where keeps the printed order, so phases[^1] below is the last start-up line.
        var phases = run.Error.Split('\n').Where(l => l.StartsWith("start-up:", StringComparison.Ordinal)).ToList();
        // On an empty list this fails with a clear message before phases[^1] could throw.
        Assert.Contains(phases, l => l.EndsWith("runtime to Main", StringComparison.Ordinal));
        Assert.Contains(phases, l => l.EndsWith(" ms of processor time before Main", StringComparison.Ordinal));
        Assert.Contains(phases, l => l.EndsWith("references and activation", StringComparison.Ordinal));
        Assert.EndsWith("first frame", phases[^1], StringComparison.Ordinal);
        // Only the text from the last phase onwards is searched, so the shut-down line must come
        // after the first frame.
        Assert.Contains("shut-down: ", run.Error[run.Error.IndexOf(phases[^1], StringComparison.Ordinal)..], StringComparison.Ordinal);
        // The start-up lines must reach the log in the data folder as well as standard error.
        Assert.Contains("start-up:", File.ReadAllText(System.IO.Path.Combine(data.Path, "turnball.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADisplayTheWindowSaysSoAndExitsNonZero()
    {
        using var data = new TempFolder();
        // There is no --headless here, so the game must try to open its window; --frames 3 bounds
        // the run should one open after all.
        var run = GameProcess.Run(["--data-dir", data.Path, "--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("No display", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
    }
}
