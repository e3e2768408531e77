/*
 * Passes the inherited row's reads and writes straight to the storage manager, keeping no copy
 * here.
 */
namespace Turnball.Game.UI.Settings;

/// <summary>The vibration switch ("IsVibrationOn").</summary>
public sealed class SettingVibration : SettingsSwitchRow
{
    protected override bool StoredFlag
    {
        get => m_StorageManager.IsVibrationOn;
        set => m_StorageManager.IsVibrationOn = value;
    }
}
