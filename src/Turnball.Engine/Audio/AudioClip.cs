namespace Turnball.Engine.Audio;

/// <summary>A mono sound made in code: samples from -1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public float[] Samples { get; }

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Wraps a sample buffer (kept, not copied); samples outside -1..1 are clipped when played.</summary>
    /// <exception cref="ArgumentException">The rate is outside 8000..192000 or there are no samples.</exception>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentException($"Sound \"{name}\": a sample rate of {sampleRate} Hz is not supported.", nameof(sampleRate));
        }

        if (samples.Length == 0)
        {
            throw new ArgumentException($"Sound \"{name}\" has no samples.", nameof(samples));
        }

        return new AudioClip(name, samples, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.##} s)";
}
