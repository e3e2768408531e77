namespace Turnball.Engine.Audio;

/// <summary>
/// Where sound sources send their sound; the window host registers one as a world service when a
/// sound device opened. Without one, sources keep their state and nothing is heard.
/// </summary>
public interface ISoundDevice
{
    /// <summary>Starts (or restarts) the source's own voice with its clip.</summary>
    void Play(SoundSource source);

    void Stop(SoundSource source);

    /// <summary>The source's volume, mute, loop or pause changed while it plays.</summary>
    void Refresh(SoundSource source);

    /// <summary>Plays a clip once at a volume, overlapping whatever else plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}
