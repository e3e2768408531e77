/*
 * Pins down the number sequence of a seeded generator, its edge seeds and the seed shared by a
 * whole run. The state is kept modulo the prime 2147483647 and a sample is the state divided by
 * that prime, so well-chosen seeds give values that can be worked out by hand. The run seed is
 * global, so the test that sets it must put it back to null at the end.
 */
using Turnball.Game.Util;

namespace Turnball.Game.Tests.Util;

[Collection("World")]
public class FastRandomTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void SeedZeroBehavesAsOne(int seed)
    {
        var rnd = new FastRandom(seed);

        Assert.Equal(1, rnd.Seed);
        // The first float is the seed over the prime, so the state is stepped after a sample is
        // taken, not before.
        Assert.Equal((float)(1 / 2147483647.0), rnd.GetFloat());

        // The state after the first step is the multiplier itself.
        Assert.Equal((float)(FastRandom.Multiplier * FastRandom.ModulusReciprocal), rnd.GetFloat());
    }

    [Theory]
    [InlineData(2147483647)]
    [InlineData(-4)]
    public void SeedsReducingToZeroAlwaysGiveTheMinimum(int seed)
    {
        // 2147483647 is the prime itself, and -4 is shifted by four to 0. Either way the state is
        // 0, which multiplying can't change, so the ranges give their minimum.
        var rnd = new FastRandom(seed);
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(3, rnd.Range(3, 9));
            Assert.Equal(-2.5f, rnd.Range(-2.5f, 7f));
        }
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(-100, 2147483551)]
    [InlineData(12345, 12345)]
    public void NegativeSeedsLandFourAboveModuloThePrime(int seed, int sameAs)
    {
        // -1 + 4 = 3, and -100 + 4 = -96, which wraps to 2147483647 - 96 = 2147483551.
        var a = new FastRandom(seed);
        var b = new FastRandom(sameAs);
        for (var i = 0; i < 50; i++)
        {
            Assert.Equal(b.GetFloat(), a.GetFloat());
        }
    }

    [Fact]
    public void IntegerRangeExcludesTheMaximumAndReachesBothValues()
    {
        var rnd = new FastRandom(99);
        var seen = new int[3];
        for (var i = 0; i < 1000; i++)
        {
            seen[rnd.Range(0, 2)]++;
        }

        Assert.Equal(0, seen[2]);
        Assert.True(seen[0] > 400 && seen[1] > 400, $"0: {seen[0]}, 1: {seen[1]}");
    }

    [Fact]
    public void FloatsStayBelowOneEvenFromTheTopState()
    {
        // 2147483646 is the largest state; its sample rounds up to 1 as a float.
        var rnd = new FastRandom(2147483646);
        Assert.True(rnd.GetFloat() < 1f);
    }

    [Fact]
    public void ARunSeedMakesEveryNewGeneratorRepeat()
    {
        static float[] Draw()
        {
            var a = new FastRandom();
            var b = new FastRandom();
            return [a.GetFloat(), a.GetFloat(), b.GetFloat(), GameRandom.Shared.Next(1000)];
        }

        GameRandom.UseSeed(7);
        var first = Draw();
        GameRandom.UseSeed(7);
        var second = Draw();
        GameRandom.UseSeed(8);
        var other = Draw();
        GameRandom.UseSeed(null);

        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
        // Under one run seed, two new generators must still start differently from each other.
        Assert.NotEqual(first[0], first[2]);
    }
}
