using Turnball.Game.Autoplay;
using Turnball.SelfPlay;

namespace Turnball.Tests.SelfPlay;

/// <summary>What the summary says about matches cut short, lost with a worker, or not stored.</summary>
public sealed class SelfPlaySummaryTests
{
    private static string Text(SelfPlaySummary summary)
    {
        using var output = new StringWriter();
        summary.WriteText(output, 1, PlayerProfile.Planner, false, 1);
        return output.ToString();
    }

    [Theory]
    // Cut short by --frames after the winning goal, before the reward landed: it counts with its win.
    [InlineData(false, 1, 0, 1)]
    [InlineData(false, 0, 1, 1)]
    [InlineData(true, 1, 0, 1)]

    // Cut short before any result: no match, no win.
    [InlineData(false, 0, 0, 0)]
    public void MatchesAgreeWithTheWinsAndLossesCounted(bool finished, int wins, int losses, int matches)
    {
        var summary = new SelfPlaySummary();
        summary.Add(new MatchRecord { Level = "Level01", Finished = finished, Wins = wins, Losses = losses });

        Assert.Equal(matches, summary.Matches);
        Assert.Contains($"\nmatches: {matches}\n", Text(summary).ReplaceLineEndings("\n"), StringComparison.Ordinal);
    }

    [Fact]
    public void LostMatchesAndUnstoredResultsAreSaidAndASoundRunReadsAsAlways()
    {
        var sound = new SelfPlaySummary();
        sound.Add(new MatchRecord { Level = "Level01", Finished = true, Wins = 1 });
        var troubled = new SelfPlaySummary();
        troubled.Add(new MatchRecord { Level = "Level01", Finished = true, Wins = 1, WritesFailed = 3 });
        troubled.Lost(2);
        troubled.ResultsNotStored("prefs.json cannot be written (No space left on device)");

        Assert.DoesNotContain("lost", Text(sound), StringComparison.Ordinal);
        Assert.DoesNotContain("writes failed", Text(sound), StringComparison.Ordinal);
        var text = Text(troubled).ReplaceLineEndings("\n");
        Assert.Contains("\nmatches lost: 2\n", text, StringComparison.Ordinal);
        Assert.Contains("\nwrites failed: 3\nresults stored: no, prefs.json cannot be written (No space left on device)\n", text, StringComparison.Ordinal);
    }
}
