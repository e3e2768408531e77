namespace Turnball.Engine.Rendering;

/// <summary>A value picked at random between two bounds for each new particle (equal bounds = a constant).</summary>
public readonly struct ParticleRange
{
    public ParticleRange(float min, float max)
    {
        Min = MathF.Min(min, max);
        Max = MathF.Max(min, max);
    }

    public float Min { get; }

    public float Max { get; }

    public float Pick(Random random) => Min == Max ? Min : Min + ((Max - Min) * (float)random.NextDouble());

    public static implicit operator ParticleRange(float constant) => new(constant, constant);

    public override string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
