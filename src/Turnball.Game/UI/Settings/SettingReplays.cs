/*
 * Supplies the flag that the inherited row reads on enabling and writes when a slide ends.
 */
namespace Turnball.Game.UI.Settings;

/// <summary>The goal replays switch ("IsReplaysOn").</summary>
public sealed class SettingReplays : SettingsSwitchRow
{
    protected override bool StoredFlag
    {
        get => m_StorageManager.IsReplaysOn;
        set => m_StorageManager.IsReplaysOn = value;
    }
}
