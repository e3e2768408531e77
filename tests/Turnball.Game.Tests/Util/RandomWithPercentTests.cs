/*
 * Checks a weighted random choice, with fixed draws through Choose and with random ones through
 * GetRandomItem.
 */
using Turnball.Game.Util;

namespace Turnball.Game.Tests.Util;

[Collection("World")]
public class RandomWithPercentTests
{
    /// <summary>
    /// The running sums are 0, 5 and 10, and a draw takes the first item whose sum is above it: 4
    /// gives second, 5 gives third, and never is out of reach.
    /// </summary>
    private static readonly List<Item<string>> Weighted = [new("never", 0), new("second", 5), new("third", 5)];

    [Theory]
    [InlineData(0, "second")]
    [InlineData(4, "second")]
    [InlineData(5, "third")]
    [InlineData(9, "third")]
    public void EachDrawLandsOnTheItemWhoseRunningSumCoversIt(int r, string expected)
    {
        Assert.Equal(expected, RandomWithPercent<string>.Choose(Weighted, r)!.objectRandom);
    }

    [Fact]
    public void ZeroWeightIsNeverChosenAndBothOthersAre()
    {
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 400; i++)
        {
            var name = RandomWithPercent<string>.GetRandomItem(Weighted)!.objectRandom!;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }

        Assert.False(counts.ContainsKey("never"));
        // Equal weights give each about 200 of the 400 draws, so 120 leaves wide room for chance.
        Assert.True(counts["second"] > 120 && counts["third"] > 120);
    }

    [Fact]
    public void NoPositiveWeightGivesNoItem()
    {
        Assert.Null(RandomWithPercent<string>.GetRandomItem(new List<Item<string>>()));
        Assert.Null(RandomWithPercent<string>.GetRandomItem(new[] { new Item<string>("a", 0), new Item<string>("b", 0) }));
    }
}
