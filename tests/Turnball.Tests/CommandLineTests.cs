namespace Turnball.Tests;

/// <summary>Unknown or malformed options: one clear line, exit code 2, no stack trace.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--seed|abc", "--seed needs a whole number")]
    [InlineData("--matches|0", "--matches must be 1 or more")]
    [InlineData("--width|5", "--width must be between")]
    [InlineData("--headless|--screenshot|shot.png", "--screenshot needs the window")]
    [InlineData("--level", "--level")]
    public void BadOptionsAreNamedAndRefused(string args, string expected)
    {
        var run = GameProcess.Run(args.Split('|'));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.Error, StringComparison.Ordinal);
        Assert.Contains("--help", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
    }

    [Theory]
    [InlineData("folder.png", "is a folder")]
    [InlineData("plain-file/shot.png", "does not exist")]
    [InlineData("missing/shot.png", "does not exist")]
    public void AScreenshotThatCannotBeWrittenIsRefusedBeforeAnythingPlays(string target, string reason)
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("folder.png"));
        File.WriteAllText(dir.File("plain-file"), "x");

        // No display is needed: the refusal comes before the window would open.
        var run = GameProcess.Run(["--screenshot", dir.File(target), "--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("turnball: --screenshot ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void WithoutADisplayTheWindowSaysSoAndExitsNonZero()
    {
        using var data = new TempFolder();
        var run = GameProcess.Run(["--data-dir", data.Path, "--frames", "3"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("No display", run.Error, StringComparison.Ordinal);
        Assert.False(GameProcess.HasStackTrace(run.All), run.All);
    }
}
