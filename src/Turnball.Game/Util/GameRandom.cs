using Turnball.Engine.Core;

namespace Turnball.Game.Util;

/// <summary>
/// The run's seed. Given a seed, every generator the game makes afterwards (bots, gift spawner,
/// weighted choices, the configuration's generator) and the shared list shuffler draw from it, so a
/// run with the same seed plays the same way. Without one, seeds come from the cryptographic source.
/// </summary>
public static class GameRandom
{
    private static ulong s_state;
    private static bool s_seeded;
    private static Random s_shared = new();

    static GameRandom()
    {
        StaticState.Register(static () => UseSeed(null));
    }

    /// <summary>Bumped at every <see cref="UseSeed"/>; holders of shared generators re-seed when it changes.</summary>
    public static int Version { get; private set; }

    /// <summary>The seed in use, or null for an unseeded run.</summary>
    public static int? CurrentSeed { get; private set; }

    /// <summary>The uniform source behind list shuffles and random picks.</summary>
    public static Random Shared => s_shared;

    public static void UseSeed(int? seed)
    {
        Version++;
        CurrentSeed = seed;
        s_seeded = seed.HasValue;
        s_state = seed.HasValue ? unchecked((ulong)(long)seed.Value) : 0;
        s_shared = seed.HasValue ? new Random(seed.Value) : new Random();
    }

    // Above 0 while copies are made only to read values from: their generators must not shift the run's.
    private static int s_notDrawing;

    /// <summary>
    /// Makes something whose generators take no seed from the run (a copy of the shipped configuration
    /// to compare against), so the same seed still plays the same game.
    /// </summary>
    internal static T WithoutDrawing<T>(Func<T> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        s_notDrawing++;
        try
        {
            return make();
        }
        finally
        {
            s_notDrawing--;
        }
    }

    /// <summary>Seeds handed out so far (a seeded run), or asked for (an unseeded one): for checks of what draws them.</summary>
    public static long SeedsDrawn { get; private set; }

    /// <summary>
    /// Sets the next <paramref name="draws"/> seeds of the run aside for something built later: whatever
    /// <see cref="DrawFrom"/> builds with the place gets exactly the seeds it would have drawn now, and the run
    /// carries on after them, so building later plays the same game as building now.
    /// </summary>
    public static SeedPlace SetAside(int draws)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(draws);
        var place = new SeedPlace(s_seeded && s_notDrawing == 0, s_state, draws);
        if (place.Seeded)
        {
            s_state = unchecked(s_state + ((ulong)draws * Golden));
        }

        return place;
    }

    /// <summary>Runs <paramref name="build"/> on the seeds set aside at <paramref name="place"/>; returns how many it drew.</summary>
    public static int DrawFrom(SeedPlace place, Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var (seeded, state, notDrawing, drawn) = (s_seeded, s_state, s_notDrawing, SeedsDrawn);
        s_seeded = place.Seeded;
        s_state = place.State;
        s_notDrawing = 0;
        try
        {
            build();
            return (int)(SeedsDrawn - drawn);
        }
        finally
        {
            (s_seeded, s_state, s_notDrawing) = (seeded, state, notDrawing);
        }
    }

    private const ulong Golden = 0x9E3779B97F4A7C15UL;

    internal static bool TryNextSeed(out int seed)
    {
        if (!s_seeded || s_notDrawing > 0)
        {
            seed = 0;
            if (s_notDrawing == 0)
            {
                SeedsDrawn++;
            }

            return s_seeded;
        }

        // SplitMix64: neighbouring run seeds still give unrelated generator seeds.
        SeedsDrawn++;
        s_state = unchecked(s_state + Golden);
        var z = s_state;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        seed = unchecked((int)z);
        return true;
    }
}
