using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Turnball.Game.Util;

/// <summary>
/// Where generators get their seeds. Normally the cryptographic source; once the run was given a seed
/// (<see cref="GameRandom.UseSeed"/>) the seeds come from it, so the whole run repeats. A generator of a match
/// asks <see cref="GameRandom.SeedFor"/> with a key of its own instead, so its numbers do not depend on others.
/// </summary>
public static class RandomSeed
{
    private static RandomNumberGenerator? s_crypto;

    /// <summary>A seed from the cryptographic source; in a seeded run, the next seed of the key "unkeyed".</summary>
    public static int Crypto() => GameRandom.CurrentSeed is null ? Unseeded() : GameRandom.SeedFor("unkeyed");

    public static int Time() => DateTime.UtcNow.GetHashCode();

    public static int Guid() => Environment.TickCount ^ System.Guid.NewGuid().GetHashCode();

    /// <summary>Four bytes of the cryptographic source.</summary>
    internal static int Unseeded()
    {
        s_crypto ??= RandomNumberGenerator.Create();
        Span<byte> bytes = stackalloc byte[4];
        s_crypto.GetBytes(bytes);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }
}
