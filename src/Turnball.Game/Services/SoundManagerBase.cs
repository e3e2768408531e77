/*
 * Routes music, effects and button clicks to three child sources and carries stored volume changes
 * over to them. The reference pass fills the source fields, waking applies the stored volumes
 * once, and change handlers attached while enabled keep them current. The play methods check the
 * stored volume first and return at zero, so a muted request is dropped rather than queued. Each
 * update also pauses music when the window loses focus and resumes it afterwards. A missing source
 * silences only its own kind of sound.
 */
using Turnball.Engine.Audio;
using Turnball.Engine.Logging;
using Turnball.Game.Core;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Services;

/// <summary>
/// Plays music, effects and button clicks on three sources of its own and keeps them at the stored
/// volumes. Muting uses the sources' mute flag, so music keeps its place while silent.
/// </summary>
public abstract class SoundManagerBase : Singleton<SoundManager>
{
    /// <summary>
    /// The lookup in setRefs matches these names, so renaming a child object without its constant
    /// leaves that source null.
    /// </summary>
    public const string MusicSourceName = "Music Source";
    public const string SoundSourceName = "Sound Source";
    public const string UiSoundSourceName = "UI Sound Source";

    public SoundSource? m_MusicSource;
    public SoundSource? m_SoundSource;
    public SoundSource? m_UiSoundSource;

    private Action<float>? _onMusicChanged;
    private Action<float>? _onSoundChanged;
    /// <summary>
    /// True only while music paused by OnUpdate is waiting for focus; it stops repeated pauses and
    /// keeps focus from resuming music that was not playing.
    /// </summary>
    private bool _musicHeldOutOfFocus;

    /// <summary>
    /// Judged from the stored volume, not the source's mute flag, so it works without a source; 0
    /// and below count as muted.
    /// </summary>
    public bool IsMusicMuted => Storage.Music.Value <= 0;

    public bool IsSFXMuted => Storage.Sound.Value <= 0;

    private static StorageManager Storage => StorageManager.Instance;

    /// <summary>
    /// Null when there is no game config, in which case the default clips are null too.
    /// </summary>
    private static AudioVariablesEditor? audio => GameConfig.Instance?.Audio;

    /// <summary>
    /// Sealed so that subclasses change the lookup through setRefs.
    /// </summary>
    protected sealed override void SetRefs() => setRefs();

    /// <summary>The reference pass's lookup of the three sources under the manager.</summary>
    protected virtual void setRefs()
    {
        m_MusicSource = Transform.FindDeepChild<SoundSource>(MusicSourceName);
        m_SoundSource = Transform.FindDeepChild<SoundSource>(SoundSourceName);
        m_UiSoundSource = Transform.FindDeepChild<SoundSource>(UiSoundSourceName);
    }

    protected override void OnAwakeEvent()
    {
        base.OnAwakeEvent();
        if (m_MusicSource == null || m_SoundSource == null || m_UiSoundSource == null)
        {
            Log.Warning($"SoundManager is missing one of \"{MusicSourceName}\", \"{SoundSourceName}\", \"{UiSoundSourceName}\"; those sounds are not played.");
        }

        // Applied directly, so the sources have the stored volumes without waiting for a change
        // event.
        OnMusicVolumeChanged(Storage.Music.Value);
        OnSoundVolumeChanged(Storage.Sound.Value);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        _onMusicChanged ??= OnMusicVolumeChanged;
        _onSoundChanged ??= OnSoundVolumeChanged;
        Storage.Music.onValueChanged += _onMusicChanged;
        Storage.Sound.onValueChanged += _onSoundChanged;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();

        // A storage manager already gone has nobody left to unsubscribe from.
        if (StorageManager.IsInstanceNull)
        {
            return;
        }

        Storage.Music.onValueChanged -= _onMusicChanged;
        Storage.Sound.onValueChanged -= _onSoundChanged;
    }

    /// <summary>The music waits while the window is in the background; the effects of a turn still running play on.</summary>
    protected override void OnUpdate()
    {
        var focused = World.Screen.Focused;
        if (!focused && !_musicHeldOutOfFocus && m_MusicSource != null && m_MusicSource.IsPlaying)
        {
            _musicHeldOutOfFocus = true;
            m_MusicSource.Pause();
        }
        else if (focused && _musicHeldOutOfFocus)
        {
            _musicHeldOutOfFocus = false;
            if (m_MusicSource != null)
            {
                m_MusicSource.UnPause();
            }
        }
    }

    public void PlayMusic(AudioClip? clip)
    {
        if (IsMusicMuted || m_MusicSource == null)
        {
            return;
        }

        // A null clip falls back to the configured soundtrack; if that is null too, the error
        // below is logged, provided nothing is playing.
        m_MusicSource.Clip = clip ?? audio?.DefaultSoundtrack;
        if (m_MusicSource.IsPlaying)
        {
            return;
        }

        // Reached only when the source is idle, so a repeated call does not restart running music.
        if (m_MusicSource.Clip is not null)
        {
            m_MusicSource.Play();
        }
        else
        {
            Log.Error("Music audio clip wasn't set!");
        }
    }

    /// <summary>Plays once over anything playing; heard at the stored volume squared (source volume × factor).</summary>
    public virtual void PlaySFX(AudioClip? clip)
    {
        if (IsSFXMuted || m_SoundSource == null)
        {
            return;
        }

        // The source already carries the stored volume, so a setting of 0.5 is heard at 0.5 × 0.5
        // = 0.25.
        m_SoundSource.PlayOneShot(clip, Storage.Sound.Value);
    }

    public virtual void PlayUIClickSound(AudioClip? clip)
    {
        if (IsSFXMuted || m_UiSoundSource == null)
        {
            return;
        }

        if (clip is not null)
        {
            // Passes no volume factor, unlike PlaySFX, so the setting is not applied a second time
            // here.
            m_UiSoundSource.PlayOneShot(clip);
        }
        else if (m_UiSoundSource.Clip is not null)
        {
            m_UiSoundSource.PlayOneShot(audio?.UiButtonDefaultSound);
        }
        else
        {
            Log.Error("Button click sound wasn't set!");
        }
    }

    private void OnMusicVolumeChanged(float value)
    {
        if (m_MusicSource == null)
        {
            return;
        }

        m_MusicSource.Volume = value;
        // Only volume and mute change here; playback is neither started nor stopped, so raising
        // the volume from 0 makes already running music audible again.
        m_MusicSource.Mute = value <= 0;
    }

    /// <summary>
    /// One stored volume drives both effects and clicks; each source is checked separately, so one
    /// missing does not stop the other from updating.
    /// </summary>
    private void OnSoundVolumeChanged(float value)
    {
        if (m_SoundSource != null)
        {
            m_SoundSource.Volume = value;
            m_SoundSource.Mute = value <= 0;
        }

        if (m_UiSoundSource != null)
        {
            m_UiSoundSource.Volume = value;
            m_UiSoundSource.Mute = value <= 0;
        }
    }
}
