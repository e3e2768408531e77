namespace Turnball.Content.Audio;

/// <summary>
/// The small toolbox the game's sounds are made with: oscillators, envelopes, noise and filters,
/// all writing into mono float buffers. Noise comes from a fixed-seed generator, so every run makes
/// exactly the same clips.
/// </summary>
internal sealed class Synth
{
    public const int SampleRate = 22050;
    private const float Tau = MathF.PI * 2f;

    private uint _noise;

    public Synth(uint noiseSeed = 0x9E3779B9u)
    {
        _noise = noiseSeed == 0 ? 1u : noiseSeed;
    }

    public static int Samples(float seconds) => (int)MathF.Ceiling(seconds * SampleRate);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>White noise in [-1, 1].</summary>
    public float Noise()
    {
        // xorshift32: cheap and repeatable.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise / (float)uint.MaxValue * 2f) - 1f;
    }

    public static float Sine(float phase) => MathF.Sin(phase * Tau);

    public static float Triangle(float phase)
    {
        var p = phase - MathF.Floor(phase);
        return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
    }

    public static float Saw(float phase)
    {
        var p = phase - MathF.Floor(phase);
        return (2f * p) - 1f;
    }

    public static float Square(float phase, float duty = 0.5f)
    {
        var p = phase - MathF.Floor(phase);
        return p < duty ? 1f : -1f;
    }

    /// <summary>Attack-decay-sustain-release level at time t of a note held for <paramref name="hold"/> seconds.</summary>
    public static float Adsr(float t, float hold, float attack, float decay, float sustain, float release)
    {
        if (t < 0)
        {
            return 0;
        }

        float level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1f - ((1f - sustain) * ((t - attack) / decay));
        }
        else
        {
            level = sustain;
        }

        if (t > hold)
        {
            var r = (t - hold) / release;
            level = r >= 1f ? 0f : MathF.Min(level, sustain) * (1f - r);
        }

        return level;
    }

    /// <summary>A fast attack then an exponential fall (plucks, drums, clicks).</summary>
    public static float Percussive(float t, float attack, float decayTime)
    {
        if (t < 0)
        {
            return 0;
        }

        return t < attack ? t / attack : MathF.Exp(-(t - attack) / decayTime);
    }

    /// <summary>Adds into the buffer at <paramref name="start"/>; past the end it wraps (seamless loops) or is cut.</summary>
    public static void Mix(float[] into, int start, float value, bool wrap)
    {
        if (start >= into.Length)
        {
            if (!wrap)
            {
                return;
            }

            start %= into.Length;
        }

        if (start >= 0)
        {
            into[start] += value;
        }
    }

    /// <summary>A one-pole low-pass, in place.</summary>
    public static void LowPass(float[] buffer, float cutoff)
    {
        var a = 1f - MathF.Exp(-Tau * cutoff / SampleRate);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>A one-pole high-pass, in place.</summary>
    public static void HighPass(float[] buffer, float cutoff)
    {
        var a = 1f - MathF.Exp(-Tau * cutoff / SampleRate);
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
    }

    /// <summary>A state-variable band-pass with a centre that may move over time.</summary>
    public static void BandPass(float[] buffer, Func<float, float> centreAt, float q)
    {
        float low = 0, band = 0;
        var damp = 1f / MathF.Max(q, 0.5f);
        for (var i = 0; i < buffer.Length; i++)
        {
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(centreAt(i / (float)SampleRate), SampleRate / 6f) / SampleRate);
            var high = buffer[i] - low - (damp * band);
            band += f * high;
            low += f * band;
            buffer[i] = band;
        }
    }

    /// <summary>Scales to the given peak and rounds off the ends so a clip never clicks.</summary>
    public static float[] Finish(float[] buffer, float peak, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        var gain = max > 0 ? peak / max : 0;
        var inN = Math.Max(1, Samples(fadeIn));
        var outN = Math.Max(1, Samples(fadeOut));
        for (var i = 0; i < buffer.Length; i++)
        {
            var v = buffer[i] * gain;
            if (i < inN)
            {
                v *= i / (float)inN;
            }

            var fromEnd = buffer.Length - 1 - i;
            if (fromEnd < outN)
            {
                v *= fromEnd / (float)outN;
            }

            buffer[i] = v;
        }

        return buffer;
    }

    /// <summary>Gentle saturation that keeps a dense mix from clipping harshly.</summary>
    public static void SoftClip(float[] buffer, float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * drive) / norm;
        }
    }
}
