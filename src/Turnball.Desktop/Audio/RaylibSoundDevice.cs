/*
 * Turns requests from sound sources into raylib calls, and holds back those whose clip has no
 * samples yet. TryOpen is the way in, since the constructor is private. Play goes through VoiceOf
 * to the source's own voice, PlayOneShot takes the next voice of the clip, and both rest on Load,
 * which converts and caches the samples. Update has to run each frame, because it starts the held
 * requests and keeps loops going. Dispose releases everything and closes the device.
 */
using Raylib_cs;
using Turnball.Engine.Audio;
using Turnball.Engine.Logging;

namespace Turnball.Desktop.Audio;

/// <summary>
/// Sound sources on raylib's audio device. Each clip is loaded once; each source gets a voice of its own
/// (so its volume is its own) and each clip a few voices for one-shots that overlap.
/// </summary>
public sealed unsafe class RaylibSoundDevice : ISoundDevice, IDisposable
{
    private const int OneShotVoices = 6;

    /// <summary>
    /// Keyed by reference, so two clip objects are loaded separately even if they compare equal.
    /// Entries stay until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipVoices> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SoundSource, Voice> _voices = new();
    /// <summary>
    /// Voices that Update starts again at their end. Each is listed at most once, as both places
    /// that add check first.
    /// </summary>
    private readonly List<Voice> _looping = new();

    // Plays asked for before their clip's samples were made: started by Update once they are.
    private readonly List<SoundSource> _waiting = new();
    /// <summary>
    /// Unlike waiting sources, repeated shots are all kept, each with the volume it was asked for.
    /// </summary>
    private readonly List<(AudioClip Clip, float Volume)> _waitingShots = new();

    private sealed class ClipVoices
    {
        /// <summary>
        /// Holds the samples that the one-shot and source aliases share, so it must outlive them.
        /// It is never played itself.
        /// </summary>
        public Sound Base;
        public readonly Sound[] OneShots = new Sound[OneShotVoices];
        public int Next;
    }

    private sealed class Voice
    {
        public Sound Sound;
        /// <summary>
        /// The clip the alias in Sound was made from; VoiceOf compares it with the source's clip to
        /// notice a change.
        /// </summary>
        public AudioClip? Clip;
        public SoundSource? Source;
        /// <summary>
        /// The pause state last applied to the voice, so Refresh calls raylib only when the
        /// source's state differs.
        /// </summary>
        public bool Paused;
    }

    private RaylibSoundDevice()
    {
    }

    /// <summary>Opens the sound device; null (and one warning in the log) when there is none.</summary>
    public static RaylibSoundDevice? TryOpen()
    {
        try
        {
            // raylib would add a warning of its own to ours below.
            AlsaQuiet.Apply();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        catch (DllNotFoundException ex)
        {
            Log.Warning($"No sound device ({ex.Message}); the game runs without sound.");
            return null;
        }

        // A failed InitAudioDevice throws nothing, so the result has to be asked for.
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game runs without sound.");
            return null;
        }

        return new RaylibSoundDevice();
    }

    public void Play(SoundSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var clip = source.Clip;
        if (clip is null)
        {
            return;
        }

        if (!clip.IsReady)
        {
            // A clip still being made (the music at start-up) starts a little late rather than holding the frame.
            clip.Prepare();
            // A source waits only once however often it is played; the clip it holds when Update
            // gets to it is the one that counts.
            if (!_waiting.Contains(source))
            {
                _waiting.Add(source);
            }

            return;
        }

        var voice = VoiceOf(source, clip);
        // If the source is still marked paused, the next Refresh sees the difference and pauses
        // the voice.
        voice.Paused = false;
        Raylib.StopSound(voice.Sound);
        Raylib.SetSoundVolume(voice.Sound, source.EffectiveVolume);
        Raylib.PlaySound(voice.Sound);
        if (source.Loop && !_looping.Contains(voice))
        {
            _looping.Add(voice);
        }
    }

    public void Stop(SoundSource source)
    {
        // Without this, a play still waiting for its clip could start after the stop.
        _waiting.Remove(source);
        if (_voices.TryGetValue(source, out var voice))
        {
            Raylib.StopSound(voice.Sound);
            voice.Paused = false;
            _looping.Remove(voice);
        }
    }

    public void Refresh(SoundSource source)
    {
        if (!_voices.TryGetValue(source, out var voice))
        {
            return;
        }

        Raylib.SetSoundVolume(voice.Sound, source.EffectiveVolume);
        if (source.IsPaused != voice.Paused)
        {
            voice.Paused = source.IsPaused;
            if (voice.Paused)
            {
                Raylib.PauseSound(voice.Sound);
            }
            else
            {
                Raylib.ResumeSound(voice.Sound);
            }
        }

        // Loop may change during play, so membership is brought up to date here as well as in
        // Play.
        if (source.Loop && source.IsPlaying)
        {
            if (!_looping.Contains(voice))
            {
                _looping.Add(voice);
            }
        }
        else
        {
            _looping.Remove(voice);
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clip.IsReady)
        {
            clip.Prepare();
            _waitingShots.Add((clip, volume));
            return;
        }

        var voices = Load(clip);
        // Voices are taken in turn: after index 5, (5 + 1) % 6 gives 0, so a seventh shot cuts off
        // the first if it still sounds.
        var sound = voices.OneShots[voices.Next];
        voices.Next = (voices.Next + 1) % OneShotVoices;
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    /// <summary>Once per frame: restarts looping voices that reached their end.</summary>
    public void Update()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = _waiting.Count - 1; i >= 0; i--)
        {
            var source = _waiting[i];
            if (source.Clip is not { } clip || !source.IsPlaying || source.IsDestroyed)
            {
                _waiting.RemoveAt(i);
            }
            else if (clip.IsReady)
            {
                _waiting.RemoveAt(i);
                Play(source);
            }
        }

        for (var i = _waitingShots.Count - 1; i >= 0; i--)
        {
            if (_waitingShots[i].Clip.IsReady)
            {
                var (clip, volume) = _waitingShots[i];
                _waitingShots.RemoveAt(i);
                PlayOneShot(clip, volume);
            }
        }

        for (var i = _looping.Count - 1; i >= 0; i--)
        {
            var v = _looping[i];
            if (v.Source is null || !v.Source.IsPlaying || !v.Source.Loop)
            {
                _looping.RemoveAt(i);
                continue;
            }

            // A paused voice is not playing either, but it is not at its end.
            if (!v.Paused && !Raylib.IsSoundPlaying(v.Sound))
            {
                // A raylib Sound has no loop setting, so a loop is a fresh play once the last one
                // has ended.
                Raylib.PlaySound(v.Sound);
            }
        }
    }

    private Voice VoiceOf(SoundSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            if (ReferenceEquals(voice.Clip, clip))
            {
                return voice;
            }

            // The source changed clip: the old alias is released and the same Voice object gets a
            // new one. Play puts it back in the loop list if needed.
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
            _looping.Remove(voice);
        }
        else
        {
            voice = new Voice { Source = source };
            _voices[source] = voice;
        }

        voice.Clip = clip;
        voice.Sound = Raylib.LoadSoundAlias(Load(clip).Base);
        return voice;
    }

    private ClipVoices Load(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var voices))
        {
            return voices;
        }

        voices = new ClipVoices();
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // NaN and infinities become silence, and the clamp keeps the cast within range: 0.5
            // gives 16383, -1 gives -32767.
            var s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            pcm[i] = (short)(s * short.MaxValue);
        }

        // The array needs pinning only for this call, since raylib copies the samples into its own
        // buffer.
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            voices.Base = Raylib.LoadSoundFromWave(wave);
        }

        for (var i = 0; i < OneShotVoices; i++)
        {
            voices.OneShots[i] = Raylib.LoadSoundAlias(voices.Base);
        }

        _clips[clip] = voices;
        return voices;
    }

    public void Dispose()
    {
        // Aliases go before the base sounds whose samples they share, and the device closes last.
        foreach (var v in _voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }

        foreach (var c in _clips.Values)
        {
            foreach (var s in c.OneShots)
            {
                Raylib.StopSound(s);
                Raylib.UnloadSoundAlias(s);
            }

            Raylib.UnloadSound(c.Base);
        }

        _voices.Clear();
        _clips.Clear();
        _waiting.Clear();
        _waitingShots.Clear();
        _looping.Clear();
        Raylib.CloseAudioDevice();
    }
}
