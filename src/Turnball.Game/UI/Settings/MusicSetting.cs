/*
 * Points the inherited settings row at the stored music volume once the base creation has run.
 */
using Turnball.Game.Services;

namespace Turnball.Game.UI.Settings;

/// <summary>The music volume row ("Music").</summary>
public sealed class MusicSetting : SettingsItem
{
    protected override void onCreated()
    {
        base.onCreated();
        m_AudioData = StorageManager.Instance.Music;
    }
}
