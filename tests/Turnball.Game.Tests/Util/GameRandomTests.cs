using Turnball.Game.Util;

namespace Turnball.Game.Tests.Util;

/// <summary>Each generator of a seeded run is seeded by the run and a key of its own, not by its place among the others.</summary>
[Collection("World")]
public sealed class GameRandomTests : IDisposable
{
    public void Dispose() => GameRandom.UseSeed(null);

    private static float[] Numbers(string key)
    {
        var rnd = new FastRandom(GameRandom.SeedFor(key));
        return [rnd.GetFloat(), rnd.GetFloat(), rnd.GetFloat()];
    }

    [Fact]
    public void AddingAGeneratorOrMakingThemInAnotherOrderChangesNoOtherGeneratorsNumbers()
    {
        GameRandom.UseSeed(5);
        var bot = Numbers("bot Levels/Level03/Bot1");
        var gifts = Numbers("gift places Levels/Level03");
        var shared = GameRandom.Shared.Next();

        // Another run of the same seed with a new generator made first, an unkeyed one, and the two in the
        // other order.
        GameRandom.UseSeed(5);
        _ = Numbers("a generator added later");
        _ = new FastRandom().GetFloat();
        Assert.Equal(gifts, Numbers("gift places Levels/Level03"));
        Assert.Equal(bot, Numbers("bot Levels/Level03/Bot1"));
        Assert.Equal(shared, GameRandom.Shared.Next());

        // Another seed, other numbers; another key, other numbers.
        GameRandom.UseSeed(6);
        Assert.NotEqual(bot, Numbers("bot Levels/Level03/Bot1"));
        GameRandom.UseSeed(5);
        Assert.NotEqual(bot, Numbers("bot Levels/Level03/Bot2"));
    }

    [Fact]
    public void AKeyAskedForAgainGetsNumbersOfItsOwnThatARunRepeats()
    {
        GameRandom.UseSeed(9);
        var first = Numbers("bot Levels/Level01/Bot1");
        var again = Numbers("bot Levels/Level01/Bot1");
        Assert.NotEqual(first, again);

        GameRandom.UseSeed(9);
        Assert.Equal(first, Numbers("bot Levels/Level01/Bot1"));
        Assert.Equal(again, Numbers("bot Levels/Level01/Bot1"));
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(-1, 1)]
    [InlineData(0, 1)]
    [InlineData(1000, 1001)]
    public void NeighbouringRunSeedsGiveUnrelatedGeneratorSeeds(int a, int b)
    {
        const string Key = "bot shot strength";
        Assert.NotEqual(GameRandom.Derive(a, Key, 0), GameRandom.Derive(b, Key, 0));
        Assert.NotEqual(GameRandom.Derive(a, Key, 0), GameRandom.Derive(a, Key, 1));
        Assert.NotEqual(GameRandom.Derive(a, Key, 0), GameRandom.Derive(a, Key + " ", 0));
    }
}
