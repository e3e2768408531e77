using Turnball.SelfPlay;

namespace Turnball.Tests.SelfPlay;

/// <summary>The level and seed of each match of a run are fixed by the run alone, before anything plays.</summary>
public sealed class SelfPlayPlanTests
{
    // Four levels, the first two tutorials; "done" marks tutorials completed before the run.
    [Theory]
    [InlineData(1, false, "", "1 2 3 4 7 8 11 12")]
    [InlineData(1, false, "1", "2 3 4 7 8 11 12 15")]
    [InlineData(3, false, "", "3 4 5 6 7 8 11 12")]
    [InlineData(2, true, "", "2 2 2 2 2 2 2 2")]
    [InlineData(1, false, "1 2 3 4", "1 2 3 4 5 6 7 8")]
    public void LevelsFollowAWinningPlayersWayWhateverTheResults(int start, bool stay, string done, string expected)
    {
        var doneLevels = done.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        var tutorials = Enumerable.Range(1, 4).Select(n => (IsTutorial: n <= 2 || doneLevels.Count == 4, Done: doneLevels.Contains(n))).ToList();

        var plan = new SelfPlayPlan(7, 8, start, stay, tutorials);

        Assert.Equal(expected, string.Join(' ', Enumerable.Range(0, plan.Matches).Select(plan.LevelFor)));

        // A shorter run is the start of a longer one.
        var shorter = new SelfPlayPlan(7, 3, start, stay, tutorials);
        Assert.Equal(Enumerable.Range(0, 3).Select(plan.LevelFor), Enumerable.Range(0, 3).Select(shorter.LevelFor));
    }

    [Fact]
    public void EachMatchHasASeedOfItsOwnFromTheRunsSeedAndItsPlace()
    {
        var seeds = new HashSet<int>();
        foreach (var run in new[] { 1, 2, -1, int.MaxValue })
        {
            for (var i = 0; i < 100; i++)
            {
                Assert.Equal(MatchSeeds.For(run, i), MatchSeeds.For(run, i));
                seeds.Add(MatchSeeds.For(run, i));
            }
        }

        Assert.Equal(400, seeds.Count);
    }
}
