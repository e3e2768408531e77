/*
 * Picks the stored volume at creation, since the base row reads and follows it on enabling.
 */
using Turnball.Game.Services;

namespace Turnball.Game.UI.Settings;

/// <summary>The effects volume row ("Sound").</summary>
public sealed class SoundSetting : SettingsItem
{
    protected override void onCreated()
    {
        base.onCreated();
        m_AudioData = StorageManager.Instance.Sound;
    }
}
