using Turnball.Engine.Storage;

namespace Turnball.Tests;

/// <summary>The real executable over several matches: what it keeps in the player's data folder.</summary>
[Trait("Category", "Slow")]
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

    [Fact]
    public void KilledWhileTheRewardsCoinsFlyTheWholeRewardIsStored()
    {
        using var data = new TempFolder();
        using var p = GameProcess.Start(GameProcess.ToolsDll, ["--reward-in-flight", data.Path]);
        var line = p.StandardOutput.ReadLine();

        // SIGKILL with the coins still in the air: no clean exit, no chance to finish anything.
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Assert.True(line is not null && line.StartsWith("in flight:", StringComparison.Ordinal), line + p.StandardError.ReadToEnd());

        // The doubled win reward on an empty wallet, still short on the label when the process died.
        Assert.StartsWith("in flight: stored 550, shown ", line, StringComparison.Ordinal);
        Assert.NotEqual("in flight: stored 550, shown 550", line);
        Assert.Equal(550, PreferenceStore.Open(data.Path).GetInt("Coin"));
    }

    /// <summary>Moments after the win stored the next level, in milliseconds: before the win screen, on it, NEXT, the coins' flight, after.</summary>
    private static readonly int[] KillMoments = [0, 20, 60, 120, 250, 400, 600, 900, 1300, 2000];

    [Fact]
    public void KilledAtAnyMomentAfterAWinTheNextStartHasTheLevelAndItsRewardOrNeither()
    {
        foreach (var ms in KillMoments)
        {
            using var data = new TempFolder();
            using (var p = GameProcess.Start(GameProcess.ToolsDll, ["--win-window", data.Path]))
            {
                var line = p.StandardOutput.ReadLine();
                if (line != "won: stored level 2")
                {
                    Assert.Fail($"{line} {p.StandardError.ReadToEnd()}");
                }

                Thread.Sleep(ms);
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }

            // The player starts the game again.
            var again = GameProcess.Run(["--headless", "--frames", "30", "--data-dir", data.Path]);
            Assert.True(again.ExitCode == 0, again.All);

            var store = PreferenceStore.Open(data.Path);
            Assert.Equal(2, store.GetInt("LevelSaving"));
            Assert.True(store.GetInt("Coin") == 275, $"killed {ms} ms after the win: {store.GetInt("Coin")} coins at the next start");
            Assert.False(store.HasKey("RewardDue"), $"killed {ms} ms after the win: the reward is still owed after the next start");
        }
    }
}
