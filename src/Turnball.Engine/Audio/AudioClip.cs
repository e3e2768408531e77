namespace Turnball.Engine.Audio;

/// <summary>
/// A mono sound made in code: samples from -1 to 1 at a sample rate. A generated clip makes its samples
/// on first use (or in the background once asked to), so a run that plays nothing never makes them.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> _samples;
    private Task? _preparing;

    private AudioClip(string name, Lazy<float[]> samples, int sampleRate)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    /// <summary>The samples; a generated clip makes them here on first use, unless the background got there first.</summary>
    public float[] Samples => _samples.Value;

    /// <summary>The samples are made (reading them does not wait).</summary>
    public bool IsReady => _samples.IsValueCreated;

    /// <summary>Seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Wraps a sample buffer (kept, not copied); samples outside -1..1 are clipped when played.</summary>
    /// <exception cref="ArgumentException">The rate is outside 8000..192000 or there are no samples.</exception>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        CheckRate(name, sampleRate);
        CheckSamples(name, samples);
        return new AudioClip(name, new Lazy<float[]>(samples), sampleRate);
    }

    /// <summary>
    /// A clip whose samples <paramref name="generate"/> makes once, on first use or in the background after
    /// <see cref="Prepare"/>; it must give the same samples whichever thread runs it.
    /// </summary>
    /// <exception cref="ArgumentException">The rate is outside 8000..192000 (the samples are checked when made).</exception>
    public static AudioClip Generated(string name, Func<float[]> generate, int sampleRate = 44100)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(generate);
        CheckRate(name, sampleRate);
        return new AudioClip(name, new Lazy<float[]>(() => CheckSamples(name, generate()), LazyThreadSafetyMode.ExecutionAndPublication), sampleRate);
    }

    /// <summary>Starts making the samples on a worker thread, so the first play finds them ready.</summary>
    public void Prepare()
    {
        if (!IsReady)
        {
            _preparing ??= Task.Run(() => _ = _samples.Value);
        }
    }

    public override string ToString() => $"{Name} ({Length:0.##} s)";

    private static void CheckRate(string name, int sampleRate)
    {
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentException($"Sound \"{name}\": a sample rate of {sampleRate} Hz is not supported.", nameof(sampleRate));
        }
    }

    private static float[] CheckSamples(string name, float[] samples)
    {
        if (samples is null || samples.Length == 0)
        {
            throw new ArgumentException($"Sound \"{name}\" has no samples.", nameof(samples));
        }

        return samples;
    }
}
