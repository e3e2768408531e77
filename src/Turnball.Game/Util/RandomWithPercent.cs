namespace Turnball.Game.Util;

/// <summary>
/// Picks one entry of a list with a probability proportional to its weight. One generator per item
/// type, created on first use, seeded by the run and the item type's name.
/// </summary>
public static class RandomWithPercent<T>
{
    private static FastRandom? _rnd;
    private static int _seedVersion;

    static RandomWithPercent()
    {
        Engine.Core.StaticState.Register(static () => _rnd = null);
    }

    private static FastRandom Rnd
    {
        get
        {
            // A new game seed replaces the generator so a seeded run repeats its choices.
            if (_rnd is null || _seedVersion != GameRandom.Version)
            {
                _seedVersion = GameRandom.Version;
                _rnd = new FastRandom(GameRandom.SeedFor("weighted picks of " + typeof(T).Name));
            }

            return _rnd;
        }
    }

    /// <summary>Starts the draws anew from <paramref name="seed"/> (a match over the network: both games draw alike).</summary>
    internal static void Reseed(int seed)
    {
        _seedVersion = GameRandom.Version;
        _rnd = new FastRandom(seed);
    }

    /// <summary>The chosen item, or null when the list is empty or has no positive weight.</summary>
    public static Item<T>? GetRandomItem(List<Item<T>> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var total = 0;
        for (var i = 0; i < items.Count; i++)
        {
            total += items[i].chance;
        }

        return Choose(items, Rnd.Range(0, total));
    }

    public static Item<T>? GetRandomItem(Item<T>[] items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var total = 0;
        for (var i = 0; i < items.Length; i++)
        {
            total += items[i].chance;
        }

        return Choose(items, Rnd.Range(0, total));
    }

    /// <summary>A uniform draw in [0, <paramref name="total"/>) from the same generator, for picks with adjusted weights.</summary>
    internal static int Draw(int total) => Rnd.Range(0, total);

    /// <summary>The item that the draw <paramref name="r"/> (0 to total - 1) lands on.</summary>
    internal static Item<T>? Choose(IReadOnlyList<Item<T>> items, int r)
    {
        var sum = 0;
        for (var i = 0; i < items.Count; i++)
        {
            sum += items[i].chance;
            if (sum >= r + 1)
            {
                return items[i];
            }
        }

        return null;
    }
}
