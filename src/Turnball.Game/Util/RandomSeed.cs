using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Turnball.Game.Util;

/// <summary>
/// Where generators get their seeds. Normally the cryptographic source; once the run was given a seed
/// (<see cref="GameRandom.UseSeed"/>) the seeds come from it, so the whole run repeats.
/// </summary>
public static class RandomSeed
{
    private static RandomNumberGenerator? s_crypto;

    public static int Crypto()
    {
        if (GameRandom.TryNextSeed(out var seeded))
        {
            return seeded;
        }

        s_crypto ??= RandomNumberGenerator.Create();
        Span<byte> bytes = stackalloc byte[4];
        s_crypto.GetBytes(bytes);
        return BinaryPrimitives.ReadInt32LittleEndian(bytes);
    }

    public static int Time() => DateTime.UtcNow.GetHashCode();

    public static int Guid() => Environment.TickCount ^ System.Guid.NewGuid().GetHashCode();
}
