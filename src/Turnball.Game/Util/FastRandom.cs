using System.Numerics;

namespace Turnball.Game.Util;

/// <summary>
/// A small multiplicative congruential generator (modulus 2^31 - 1). Cheap, allocation-free and the
/// same sequence for the same seed on every machine, which is what replays and tests need.
/// </summary>
public sealed class FastRandom : IRandom
{
    public const ulong Modulus = 2147483647;
    public const ulong Multiplier = 1132489760;
    public const double ModulusReciprocal = 4.656612875245797e-10;

    // The largest float below 1: the top state would otherwise round up to exactly 1.
    private const float BelowOne = 0.99999994f;

    private ulong _next;

    public FastRandom()
    {
        NewSeed();
    }

    public FastRandom(int seed)
    {
        NewSeed(seed);
    }

    public int Seed { get; private set; }

    public void NewSeed() => NewSeed(RandomSeed.Crypto());

    public void NewSeed(int seed)
    {
        if (seed == 0)
        {
            seed = 1;
        }

        Seed = seed;

        // Sign-extended, then read unsigned: negative seeds land on (s + 4) mod (2^31 - 1).
        _next = unchecked((ulong)(long)seed) % Modulus;
    }

    private double Sample()
    {
        var sample = _next * ModulusReciprocal;
        _next = _next * Multiplier % Modulus;
        return sample;
    }

    public float GetFloat()
    {
        var f = (float)Sample();
        return f < 1f ? f : BelowOne;
    }

    public int GetInt() => (int)(Sample() * int.MaxValue);

    public float Range(float min, float max)
    {
        var d = max - min;
        return (float)((Sample() * d) + min);
    }

    public int Range(int min, int max)
    {
        var d = unchecked(max - min);
        return (int)((Sample() * d) + min);
    }

    public Vector2 GetInsideCircle(float radius)
    {
        // Square root of the radius sample keeps the points uniform over the disc.
        var angle = Sample() * Math.PI * 2;
        var r = Math.Sqrt(Sample()) * radius;
        return new Vector2((float)(Math.Cos(angle) * r), (float)(Math.Sin(angle) * r));
    }

    public Vector3 GetInsideSphere(float radius)
    {
        var z = (Sample() * 2) - 1;
        var angle = Sample() * Math.PI * 2;
        var ring = Math.Sqrt(Math.Max(0, 1 - (z * z)));
        var r = Math.Cbrt(Sample()) * radius;
        return new Vector3((float)(ring * Math.Cos(angle) * r), (float)(z * r), (float)(ring * Math.Sin(angle) * r));
    }

    public Quaternion GetRotation()
    {
        // Uniform over all orientations (three samples on the unit 3-sphere).
        var u1 = Sample();
        var u2 = Sample() * Math.PI * 2;
        var u3 = Sample() * Math.PI * 2;
        var a = Math.Sqrt(1 - u1);
        var b = Math.Sqrt(u1);
        return Quaternion.Normalize(new Quaternion(
            (float)(a * Math.Sin(u2)),
            (float)(a * Math.Cos(u2)),
            (float)(b * Math.Sin(u3)),
            (float)(b * Math.Cos(u3))));
    }

    public Quaternion GetRotationOnSurface(Vector3 surface)
    {
        // Stand on the surface (up along its normal) facing a random way around it.
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(Sample() * Math.PI * 2));
        var normal = surface.LengthSquared() > 1e-12f ? Vector3.Normalize(surface) : Vector3.UnitY;
        var dot = Vector3.Dot(Vector3.UnitY, normal);
        Quaternion tilt;
        if (dot > 0.999999f)
        {
            tilt = Quaternion.Identity;
        }
        else if (dot < -0.999999f)
        {
            tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        else
        {
            var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
            tilt = Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
        }

        return Quaternion.Normalize(tilt * spin);
    }
}
