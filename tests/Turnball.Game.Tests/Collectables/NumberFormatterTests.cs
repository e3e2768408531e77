/*
 * Pins how an integer balance turns into short text, from plain digits up to the k and M suffixes.
 */
using Turnball.Game.Collectables;

namespace Turnball.Game.Tests.Collectables;

public class NumberFormatterTests
{
    /// <summary>
    /// The unit is picked before rounding, so 999999 reads 1000k and not 1M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5, "-5")]
    [InlineData(9999, "9999")]
    [InlineData(10100, "10.1k")]
    [InlineData(12340, "12.34k")]
    [InlineData(12345, "12.35k")]
    [InlineData(100000, "100k")]
    [InlineData(999999, "1000k")]
    [InlineData(1000000, "1M")]
    [InlineData(99995000, "100M")]
    [InlineData(123456789, "123.5M")]
    public void ShortensBalancesAtEachThreshold(int amount, string expected)
    {
        Assert.Equal(expected, NumberFormatter.GetFormatedNumber(amount));
    }
}
