using Turnball.Engine.Scene;

namespace Turnball.Engine.Audio;

/// <summary>
/// Plays a clip (looping or once) and one-shot clips that overlap. The state (playing, volume, mute)
/// is kept here, so it is the same with or without a sound device.
/// </summary>
public sealed class SoundSource : Component
{
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;
    private bool _playing;
    private bool _paused;
    private double _playedFor;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Refresh();
        }
    }

    /// <summary>Silences the source without stopping it (it keeps its place and is heard again when unmuted).</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Refresh();
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            Refresh();
        }
    }

    /// <summary>Starts the clip when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The source's own clip is playing (one-shots do not count); a paused clip still counts.</summary>
    public bool IsPlaying => _playing;

    /// <summary>The clip holds its place, silent, until <see cref="UnPause"/>.</summary>
    public bool IsPaused => _paused && _playing;

    /// <summary>The volume actually sent to the speakers.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume;

    private ISoundDevice? Device => World.GetService<ISoundDevice>();

    /// <summary>Plays the clip from the start; nothing happens without a clip.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        _playing = true;
        _paused = false;
        _playedFor = 0;
        Device?.Play(this);
    }

    public void Stop()
    {
        _paused = false;
        if (!_playing)
        {
            return;
        }

        _playing = false;
        Device?.Stop(this);
    }

    /// <summary>Holds the playing clip where it is (one-shots already playing go on).</summary>
    public void Pause()
    {
        if (_playing && !_paused)
        {
            _paused = true;
            Refresh();
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> held the clip.</summary>
    public void UnPause()
    {
        if (_paused)
        {
            _paused = false;
            Refresh();
        }
    }

    /// <summary>Plays a clip once on top of anything playing, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }

        var volume = EffectiveVolume * (float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f);
        Device?.PlayOneShot(clip, volume);
    }

    private void Refresh()
    {
        if (_playing)
        {
            Device?.Refresh(this);
        }
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && !_playing)
        {
            Play();
        }
    }

    protected internal override void OnUpdate()
    {
        // A clip played once ends by itself; real time, because sound does not slow down with the game.
        if (!_playing || _paused || _loop || Clip is null)
        {
            return;
        }

        _playedFor += World.Time.UnscaledDeltaTime;
        if (_playedFor >= Clip.Length)
        {
            _playing = false;
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnClonedFrom(Component source)
    {
        _playing = false;
        _paused = false;
    }
}
