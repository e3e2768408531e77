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
    public BotChanceActionTests() => StaticState.ResetAll();

    public void Dispose() => StaticState.ResetAll();

    private static int[] Weights(List<Item<BotAction>> items) => items.Select(i => i.chance).ToArray();

    [Fact]
    public void ShippedWeightsGiveBothListsAChanceAndTheBuiltInCopyMatchesTheFile()
    {
        using var log = Log.Capture();
        var asset = BotContent.ChanceAction();
        Assert.NotNull(asset.SourcePath);
        Assert.Empty(log.Messages(LogLevel.Error));

        Assert.Equal(
            new[] { BotAction.Stand, BotAction.RunToBall, BotAction.ScoreGoal, BotAction.RandomForce, BotAction.RunToSelfGoal, BotAction.RunToRandomPlayer },
            asset.ChanceAction.Select(i => i.objectRandom));
        Assert.DoesNotContain(asset.ChanceActionWitoutGoal, i => i.objectRandom == BotAction.ScoreGoal);

        // Going for goal is the commonest first draw, but not a certainty.
        var chances = Weights(asset.ChanceAction);
        Assert.Equal(chances.Max(), chances[2]);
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
        Assert.Single(log.Messages(LogLevel.Error));
    }
}
