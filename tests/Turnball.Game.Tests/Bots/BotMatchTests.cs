using Turnball.Game.Core;
using Xunit.Abstractions;

namespace Turnball.Game.Tests.Bots;

/// <summary>Whole matches on the real levels, the bots answering a plain player who shoots at the ball.</summary>
[Collection("World")]
public sealed class BotMatchTests(ITestOutputHelper output)
{
    [Fact]
    public void AMatchRunsFromKickOffToAResultAtTheUsualGoalTarget()
    {
        using var match = new BotMatch(level: 4, seed: 1);
        match.Play(maxTurns: 80, playerPower: 9);
        Assert.True(match.Result is not null, $"{match.PlayerScore}:{match.BotScore} after {match.Turns} turns");
        Assert.Equal(3, Math.Max(match.PlayerScore, match.BotScore));
        Assert.Equal(match.Result == "won", match.PlayerScore == 3);
    }

    [Fact]
    public void AcrossTwentySeededMatchesEveryOneEndsAndTheBotsScore()
    {
        var results = new List<string>();
        var botWins = 0;
        var unfinished = 0;
        for (var seed = 1; seed <= 20; seed++)
        {
            // First goal wins, on the levels in turn.
            var level = 1 + (seed % 14);
            using var match = new BotMatch(level, seed);
            match.BeforeKickOff = () => GameConfig.Instance!.GamePlay.needScoreToWin = 1;
            match.Play(maxTurns: 40, playerPower: 9);
            results.Add($"seed {seed} level {level}: {match.Result ?? "unfinished"} {match.PlayerScore}:{match.BotScore} in {match.Turns} turns");
            botWins += match.BotScore;
            unfinished += match.Result is null ? 1 : 0;
        }

        var summary = string.Join("\n", results);
        output.WriteLine(summary);
        Assert.True(unfinished == 0, summary);
        Assert.True(botWins > 0, summary);
    }
}
