using Turnball.Engine.Storage;

namespace Turnball.Game.Services;

/// <summary>
/// The mute key: sound and music off at once, and back to the volumes they had. The settings' sliders
/// show it, since it goes through the same stored volumes they do.
/// </summary>
public static class SoundMute
{
    static SoundMute() => Turnball.Engine.Core.StaticState.Register(static () => Toggled = null);

    /// <summary>Both volumes are off.</summary>
    public static bool IsMuted => !StorageManager.Instance.Sound.IsOn && !StorageManager.Instance.Music.IsOn;

    /// <summary>After each toggle: true when it muted, false when it brought the sound back (the screens show a short note).</summary>
    public static event Action<bool>? Toggled;

    public static void Toggle()
    {
        Flip();
        Toggled?.Invoke(IsMuted);
    }

    private static void Flip()
    {
        var storage = StorageManager.Instance;
        if (!IsMuted)
        {
            // Kept in the store, so the next start can still turn them back on.
            Prefs.SetFloat(StorageKeys.SoundBeforeMute, storage.Sound.Value);
            Prefs.SetFloat(StorageKeys.MusicBeforeMute, storage.Music.Value);
            storage.Sound.Value = 0f;
            storage.Music.Value = 0f;
            return;
        }

        storage.Sound.Value = Restored(StorageKeys.SoundBeforeMute);
        storage.Music.Value = Restored(StorageKeys.MusicBeforeMute);
    }

    /// <summary>The volume before the mute; the default when there was none to go back to.</summary>
    private static float Restored(string key)
    {
        var value = Prefs.GetFloat(key, StorageKeys.DefaultVolume);
        return float.IsFinite(value) && value > 0f ? Math.Min(value, 1f) : StorageKeys.DefaultVolume;
    }
}
