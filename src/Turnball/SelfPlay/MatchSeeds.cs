namespace Turnball.SelfPlay;

/// <summary>The seed of each match of a self-play run: from the run's seed and the match's place only.</summary>
internal static class MatchSeeds
{
    /// <summary>SplitMix64 over (run seed, index): neighbouring matches and seeds get unrelated games.</summary>
    public static int For(int runSeed, int index)
    {
        var z = ((ulong)(uint)runSeed << 32) | (uint)index;
        z = unchecked(z + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        return unchecked((int)z);
    }
}
