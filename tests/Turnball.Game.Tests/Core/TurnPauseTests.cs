namespace Turnball.Game.Tests.Core;

/// <summary>The settings over a turn hold it; closing them lets it go on as if nothing had happened.</summary>
[Collection("World")]
public sealed class TurnPauseTests
{
    /// <summary>
    /// Every turn of a seeded match paused at one moment for two seconds: nothing steps, launches, ends
    /// or replays meanwhile, and every turn ends at the same physics step in the same poses as unpaused.
    /// </summary>
    [Theory]
    [InlineData(PauseAt.Reveal)]
    [InlineData(PauseAt.Turn)]
    [InlineData(PauseAt.GoalReplay)]
    [InlineData(PauseAt.ResetWait)]
    public void APausedSeededMatchEndsEveryTurnInTheSamePosesAsAnUnpausedOne(PauseAt when)
    {
        List<string> unpaused;
        using (var run = new SeededTurns(level: 1, seed: 2))
        {
            run.Play(turns: 16);
            unpaused = run.StepJournal;
            Assert.True(run.GoalReplays > 0, string.Join(" | ", unpaused));
        }

        using var paused = new SeededTurns(level: 1, seed: 2, pauseAt: when);
        paused.Play(turns: 16);

        Assert.True(paused.Pauses > 0);
        Assert.Empty(paused.RanOnWhilePaused);
        Assert.Equal(unpaused, paused.StepJournal);
    }

    /// <summary>Paused and hurried at once: the pause wins, and the hurry comes back with the turn.</summary>
    [Fact]
    public void AHurriedTurnPausedEndsAsAnUnhurriedUnpausedOne()
    {
        List<string> plain;
        using (var run = new SeededTurns(level: 1, seed: 2))
        {
            run.Play(turns: 16);
            plain = run.StepJournal;
        }

        using var both = new SeededTurns(level: 1, seed: 2, Hurry.Button, PauseAt.Turn);
        both.Play(turns: 16);
        Assert.Empty(both.RanOnWhilePaused);
        Assert.Equal(plain, both.StepJournal);
        Assert.True(both.HurriedHostFrames > 0);
    }
}
