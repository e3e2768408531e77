using Turnball.Engine.Storage;

namespace Turnball.Tests;

/// <summary>The real executable over several matches: what it keeps in the player's data folder.</summary>
public sealed class PlayThroughProcessTests
{
    [Fact]
    public void SelfPlayAtAChosenLevelLeavesTheStoredLevelAsItWas()
    {
        using var data = new TempFolder();
        var store = PreferenceStore.Open(data.Path);
        store.SetInt("LevelSaving", 2);

        var run = GameProcess.Run(["--headless", "--autoplay", "--matches", "3", "--level", "5", "--seed", "11", "--data-dir", data.Path]);

        Assert.True(run.ExitCode == 0, run.All);
        Assert.Contains("matches: 3", run.Output, StringComparison.Ordinal);
        var kept = PreferenceStore.Open(data.Path);
        Assert.Equal(2, kept.GetInt("LevelSaving"));

        // The matches were played and paid: only the level number was left alone.
        Assert.True(kept.GetInt("Coin") >= 30, run.Output);
    }
}
