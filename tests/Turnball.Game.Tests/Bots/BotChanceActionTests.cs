/*
 * Checks the weighted draw that picks a bot's action: the weights loaded from the asset, the
 * built-in copy used when loading fails, and the draw itself. BotContent supplies the weights, and
 * GameRandom's seed makes the draws repeatable. Static state is shared with other tests, so it is
 * reset around each one.
 */
using Turnball.Content.Bots;
using Turnball.Engine.Assets;
using Turnball.Engine.Core;
using Turnball.Engine.Logging;
using Turnball.Game.Bots;
using Turnball.Game.Util;

namespace Turnball.Game.Tests.Bots;

[Collection("World")]
public sealed class BotChanceActionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so this and Dispose run before and after each test,
    /// even one that fails.
    /// </summary>
    public BotChanceActionTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    private static int[] Weights(List<Item<BotAction>> items) => items.Select(i => i.chance).ToArray();

    [Fact]
    public void ShippedWeightsGiveBothListsAChanceAndTheBuiltInCopyMatchesTheFile()
    {
        // Capturing starts before the asset is loaded, so errors logged during the load are seen.
        using var log = Log.Capture();
        var asset = BotContent.ChanceAction();
        Assert.NotNull(asset.SourcePath);
        Assert.Empty(log.Messages(LogLevel.Error));

        // The order matters as well as the content: this class reads the goal weight at index 2
        // and the run-to-ball weight at index 1.
        Assert.Equal(
            new[] { BotAction.Stand, BotAction.RunToBall, BotAction.ScoreGoal, BotAction.RandomForce, BotAction.RunToSelfGoal, BotAction.RunToRandomPlayer },
            asset.ChanceAction.Select(i => i.objectRandom));
        Assert.DoesNotContain(asset.ChanceActionWitoutGoal, i => i.objectRandom == BotAction.ScoreGoal);

        // Going for goal is the commonest first draw, but not a certainty.
        var chances = Weights(asset.ChanceAction);
        Assert.Equal(chances.Max(), chances[2]);
        // Strictly less than the sum means some other action has a positive weight too.
        Assert.True(chances[2] < chances.Sum());

        var shipped = BotContent.Shipped();
        Assert.Equal(chances, Weights(shipped.ChanceAction));
        Assert.Equal(Weights(asset.ChanceActionWitoutGoal), Weights(shipped.ChanceActionWitoutGoal));
    }

    [Fact]
    public void MissingWeightsAreReportedAndTheBuiltInOnesUsed()
    {
        var empty = Directory.CreateTempSubdirectory("turnball-bots-");
        try
        {
            // An empty resource folder makes the load fail; the error must name the asset, and
            // both lists must still be drawable.
            AssetDatabase.ResourceRoot = empty.FullName;
            using var log = Log.Capture();
            var asset = BotContent.ChanceAction();
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("BotChanceAction", StringComparison.Ordinal));
            Assert.True(asset.ChanceAction.Sum(i => i.chance) > 0);
            Assert.True(asset.ChanceActionWitoutGoal.Sum(i => i.chance) > 0);
        }
        finally
        {
            empty.Delete(recursive: true);
        }
    }

    [Fact]
    public void AListWithNoPositiveWeightMakesTheBotStandAndSaysSoOnce()
    {
        using var log = Log.Capture();
        var asset = new BotChanceAction { Name = "Zero" };
        Assert.Equal(BotAction.Stand, asset.GetRandomAction());
        Assert.Equal(BotAction.Stand, asset.GetRandomActionWitoutGoal());
        // Both lists were drawn from, yet only one error is logged for the asset.
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(1.6f)]
    public void ALevelsGoalShareScalesOnlyTheGoalAttempt(float share)
    {
        // Uses the built-in copy, so the expected shares are computed from the same weights that
        // are drawn.
        var asset = BotContent.Shipped();
        var weights = Weights(asset.ChanceAction);
        const int draws = 6000;
        GameRandom.UseSeed(11);
        var counts = new Dictionary<BotAction, int>();
        for (var i = 0; i < draws; i++)
        {
            var a = asset.GetRandomAction(share);
            counts[a] = counts.GetValueOrDefault(a) + 1;
        }

        // The goal attempt's weight times the share; the others keep their weights.
        var goal = weights[2] * share;
        // For example, a goal weight of 40 beside 60 for the rest gives, at a share of 0.5, 20 of
        // 80, or a quarter. The other actions become likelier because the total shrinks.
        var total = weights.Sum() - weights[2] + goal;
        // With 6000 draws the standard error is at most about 0.0065, well inside the tolerance of
        // 0.025. At share 0 the goal may never have been drawn, hence the default lookup.
        Assert.Equal(goal / total, counts.GetValueOrDefault(BotAction.ScoreGoal) / (double)draws, 0.025);
        Assert.Equal(weights[1] / total, counts.GetValueOrDefault(BotAction.RunToBall) / (double)draws, 0.025);

        // At 1 it is the plain draw, number for number.
        GameRandom.UseSeed(11);
        var plain = Enumerable.Range(0, 50).Select(_ => asset.GetRandomAction()).ToList();
        // Seeding again restarts the sequence, so the two lists differ if the share of 1 used up
        // or changed any random number.
        GameRandom.UseSeed(11);
        Assert.Equal(plain, Enumerable.Range(0, 50).Select(_ => asset.GetRandomAction(1f)));
    }
}
