/*
 * Checks small helpers for ranges, lists, grids and sums on plain values, with no game world.
 */
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Util.Extensions;

public class ListExtensionTests
{
    /// <summary>
    /// Bounds in the wrong order match nothing: 7 lies between 5 and 9, yet 9 and 5 give false.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 5, true)]
    [InlineData(4, 5, 9, false)]
    [InlineData(9, 5, 9, true)]
    [InlineData(7, 9, 5, false)]
    public void BetweenIsInclusive(int n, int first, int second, bool expected)
    {
        Assert.Equal(expected, n.IsBetween(first, second));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void ShuffleKeepsEveryItem(int count)
    {
        var list = Enumerable.Range(0, count).ToList();

        list.Shuffle();

        // Sorting undoes the shuffle, so a lost or repeated item shows up whatever the random
        // order was.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }

    [Fact]
    public void GridsFillRowByRowAndTurnAround()
    {
        // Nine items make a 3 by 3 grid, where 6 sits in row 1, column 2.
        var m = ListExtension.CreateMatrix([1, 2, 3, 4, 5, 6, 7, 8, 9]);

        Assert.Equal((1, 2), m.FindeIndexes(6));
        Assert.Equal((-1, -1), m.FindeIndexes(10));
        Assert.Equal([2, 4, 5], m.GetNeighbour(0, 0));
        Assert.Equal(8, m.GetNeighbour(1, 1).Count);
        Assert.Equal(9, m.ReverseMatrixR()[0, 0]);
        Assert.Equal(4, ListExtension.CreateMatrix([1, 2, 3, 4, 5, 6], 2, 3)[1, 0]);
    }

    [Fact]
    public void SumRefusesAnEmptySequence()
    {
        Assert.Equal(6UL, new ulong[] { 1, 2, 3 }.Sum());
        Assert.Throws<InvalidOperationException>(() => Array.Empty<ulong>().Sum());
    }
}
