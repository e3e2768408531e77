/*
 * Binds the inherited switch uninverted, so on stores true for tips enabled, despite the class
 * name.
 */
namespace Turnball.Game.UI.Settings;

/// <summary>The power-up tips switch ("IsSettingsEnableTips").</summary>
public sealed class SettingsHideTips : SettingsSwitchRow
{
    protected override bool StoredFlag
    {
        get => m_StorageManager.IsSettingsEnableTips;
        set => m_StorageManager.IsSettingsEnableTips = value;
    }
}
