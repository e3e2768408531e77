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
