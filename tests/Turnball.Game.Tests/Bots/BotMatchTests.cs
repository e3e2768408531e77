/*
 * Runs the bots on real levels through BotMatch, which builds the scene and records scores and
 * results. Two tests let Play run whole matches and check how they end; the other drives a single
 * turn by hand to look at the bots' plans between its start and the launch.
 */
using System.Numerics;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Xunit.Abstractions;

namespace Turnball.Game.Tests.Bots;

/// <summary>Whole matches on the real levels, the bots answering a plain player who shoots at the ball.</summary>
[Collection("World")]
public sealed class BotMatchTests(ITestOutputHelper output)
{
    [Fact]
    [Trait("Category", "Slow")]
    public void AMatchRunsFromKickOffToAResultAtTheUsualGoalTarget()
    {
        using var match = new BotMatch(level: 4, seed: 1);
        match.Play(maxTurns: 80, playerPower: 9);
        // Play also returns when the turn limit is hit, and Result is then still null.
        Assert.True(match.Result is not null, $"{match.PlayerScore}:{match.BotScore} after {match.Turns} turns");
        Assert.Equal(3, Math.Max(match.PlayerScore, match.BotScore));
        Assert.Equal(match.Result == "won", match.PlayerScore == 3);
    }

    [Fact]
    public void BotsShowTheirPlansWhenTheTurnIsStartedAndLaunchWithIt()
    {
        using var match = new BotMatch(level: 5, seed: 3);
        // The same lead-in as BotMatch.Play, but without aiming the player's footballers.
        match.Host.Step(3);
        GameManager.Instance.StartLevel();
        match.Host.Step(10);
        var bots = match.Level.GetComponentsInChildren<Bot>();
        Assert.Equal(2, bots.Count);

        // Every level sits in the one scene: each bot plays its own level's ball and goals.
        var ball = match.Level.GetComponentInChildren<SoftBall>(includeInactive: true);
        Assert.All(bots, b => Assert.Same(ball, b.SoftBall));
        Assert.All(bots, b => Assert.True(b.GoalGates!.Transform.IsChildOf(match.Level.Transform)));
        Assert.All(bots, b => Assert.True(b.SelfGoalGates!.Transform.IsChildOf(match.Level.Transform)));
        Assert.All(bots, b => Assert.Equal(0, b.GetComponent<DrawPath>()!.FirstLine!.PositionCount));

        GameManager.Instance.OnBeforeLevelPlay();
        match.Host.Step(1);
        foreach (var bot in bots)
        {
            // The pull line ends up to 5 m behind the bot, opposite to its planned run (short of the walls).
            var line = bot.GetComponent<DrawPath>()!.FirstLine!;
            Assert.Equal(2, line.PositionCount);
            var plan = new Vector3(bot.ForceVector.X, 0, bot.ForceVector.Z);
            // A bot may plan no run; normalizing a zero vector would give NaN and fail the
            // comparison.
            if (plan != Vector3.Zero)
            {
                var back = line.GetPosition(1) - bot.Transform.Position;
                var flatBack = new Vector3(back.X, 0, back.Z);
                // Zero is allowed, as a wall can cut the line down to nothing; the extra 0.001
                // absorbs rounding.
                Assert.InRange(flatBack.Length(), 0f, 5.001f);
                Assert.True(flatBack.Length() < 1e-4f || Vector3.Dot(Vector3.Normalize(flatBack), Vector3.Normalize(plan)) < -0.999f);
            }
        }

        // Only bots with a planned push are expected to move, and at least one must have one.
        var planned = bots.Where(b => b.ForceVector.X != 0 || b.ForceVector.Z != 0).ToList();
        Assert.NotEmpty(planned);
        Assert.True(match.Host.RunUntil(() => planned.All(b => b.LastVelocity.Length() > 0.5f), 120));
        // The lines are a preview and must be empty again once the bots have launched.
        Assert.All(bots, b => Assert.Equal(0, b.GetComponent<DrawPath>()!.FirstLine!.PositionCount));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void AcrossTwentySeededMatchesEveryOneEndsAndTheBotsScore()
    {
        var results = new List<string>();
        var botWins = 0;
        var unfinished = 0;
        // Seeds 1 to 13 play levels 2 to 14, seed 14 plays level 1, and 15 to 20 play levels 2 to
        // 7.
        for (var seed = 1; seed <= 20; seed++)
        {
            // First goal wins, on the levels in turn.
            var level = 1 + (seed % 14);
            using var match = new BotMatch(level, seed);
            // Play calls this after the level has started and before the first turn.
            match.BeforeKickOff = () => GameConfig.Instance!.GamePlay.needScoreToWin = 1;
            match.Play(maxTurns: 40, playerPower: 9);
            results.Add($"seed {seed} level {level}: {match.Result ?? "unfinished"} {match.PlayerScore}:{match.BotScore} in {match.Turns} turns");
            // Adds goals, which with a target of one stand for wins.
            botWins += match.BotScore;
            unfinished += match.Result is null ? 1 : 0;
        }

        var summary = string.Join("\n", results);
        output.WriteLine(summary);
        // The summary of all matches is the failure message, so a failing seed and level can be
        // run again.
        Assert.True(unfinished == 0, summary);
        Assert.True(botWins > 0, summary);
    }
}
