/*
 * Drives ProgressLine with a StringWriter in place of standard error and compares the characters
 * written. A shown line is overwritten through carriage returns and blanks, while a hidden one
 * lets only warnings through.
 */
using Turnball.SelfPlay;

namespace Turnball.Tests.SelfPlay;

/// <summary>The progress line of a self-play run: drawn in place on a terminal, never anywhere else.</summary>
public sealed class ProgressLineTests
{
    [Fact]
    public void OnATerminalTheLineIsRedrawnInPlaceMovesAsideForAWarningAndLeavesNothingBehind()
    {
        using var error = new StringWriter();
        var progress = new ProgressLine(error, shown: true, total: 4);

        progress.Done(4);
        Assert.Matches(@"^\r4/4 matches, \d+(\.\d)? a second, 0 s left$", error.ToString());

        progress.Say("a warning");
        // The text begins with \r, so element 0 of the split is empty and element 1 is the line as
        // drawn.
        var line = error.ToString().Split('\r')[1];
        // Blanks of the same length wipe the line, the warning takes its place, and the line is
        // drawn again below.
        Assert.EndsWith("\r" + new string(' ', line.Length) + "\r" + "a warning" + Environment.NewLine + "\r" + line, error.ToString(), StringComparison.Ordinal);

        progress.Clear();
        Assert.EndsWith("\r" + new string(' ', line.Length) + "\r", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void OffATerminalOnlyTheWarningsAreWritten()
    {
        using var error = new StringWriter();
        var progress = new ProgressLine(error, shown: false, total: 4);

        progress.Done(2);
        progress.Say("a warning");
        progress.Done(4);
        progress.Clear();

        Assert.Equal("a warning" + Environment.NewLine, error.ToString());
    }

    /// <summary>
    /// Fractions round up, so 0.2 reads "1 s" and only 0 reads "0 s"; 125 splits into 2 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(0, "0 s")]
    [InlineData(0.2, "1 s")]
    [InlineData(59, "59 s")]
    [InlineData(125, "2 min 5 s")]
    public void TimeLeftReadsInSecondsThenMinutes(double seconds, string expected) => Assert.Equal(expected, ProgressLine.Duration(seconds));
}
