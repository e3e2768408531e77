using Turnball.Engine.Core;
using Turnball.Engine.Scene;

namespace Turnball.Game.Util;

/// <summary>
/// The run's seed. Given a seed, every generator of a match gets its own seed from it and a stable key that
/// says what the generator is for and which piece or level it serves ("bot aim Levels/Level03/Bot1"), so a
/// generator's numbers depend on neither the order things are built in nor on which other generators exist:
/// adding one changes no other's numbers. A key asked for again (a level built anew) gets the next seed of its
/// own. Without a run seed, seeds come from the cryptographic source.
/// </summary>
public static class GameRandom
{
    private const ulong Golden = 0x9E3779B97F4A7C15UL;

    private static readonly Dictionary<string, int> s_asked = new(StringComparer.Ordinal);
    private static Random s_shared = new();

    static GameRandom()
    {
        StaticState.Register(static () => UseSeed(null));
    }

    /// <summary>Bumped at every <see cref="UseSeed"/>; holders of shared generators re-seed when it changes.</summary>
    public static int Version { get; private set; }

    /// <summary>The seed in use, or null for an unseeded run.</summary>
    public static int? CurrentSeed { get; private set; }

    /// <summary>The uniform source behind list shuffles and random picks (its key: "shared").</summary>
    public static Random Shared => s_shared;

    public static void UseSeed(int? seed)
    {
        Version++;
        CurrentSeed = seed;
        s_asked.Clear();
        s_shared = seed.HasValue ? new Random(SeedFor("shared")) : new Random();
    }

    /// <summary>
    /// The seed of the generator <paramref name="key"/> names: from the run's seed and the key (and how many
    /// times the key was asked for before in this run) in a seeded run, from the cryptographic source otherwise.
    /// </summary>
    public static int SeedFor(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (CurrentSeed is not { } run)
        {
            return RandomSeed.Unseeded();
        }

        var asked = s_asked.GetValueOrDefault(key);
        s_asked[key] = asked + 1;
        return Derive(run, key, asked);
    }

    /// <summary>The seed a run seed gives a key the <paramref name="asked"/>-th time (0 first); the same on every machine.</summary>
    internal static int Derive(int run, string key, int asked)
    {
        // FNV-1a over the key's characters, then SplitMix64's finaliser over run, key and count together, so
        // neighbouring run seeds and similar keys still give unrelated generator seeds.
        var hash = 0xCBF29CE484222325UL;
        foreach (var c in key)
        {
            hash = unchecked((hash ^ c) * 0x100000001B3UL);
        }

        var z = unchecked((ulong)(long)run * Golden) ^ hash;
        z = unchecked(z + ((ulong)(asked + 1) * Golden));
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return unchecked((int)z);
    }

    /// <summary>A key naming what a generator is for and the object it serves, by the object's place in the scene.</summary>
    public static string KeyFor(string purpose, SceneObject? serves)
    {
        ArgumentNullException.ThrowIfNull(purpose);
        if (serves is null)
        {
            return purpose;
        }

        var path = serves.Name;
        for (var t = serves.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.SceneObject.Name + "/" + path;
        }

        return purpose + " " + path;
    }
}
