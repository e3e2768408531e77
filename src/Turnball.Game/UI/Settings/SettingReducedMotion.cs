using Turnball.Game.Services;

namespace Turnball.Game.UI.Settings;

/// <summary>The reduced-motion switch ("IsReducedMotionOn"): no confetti burst, no wobble, no camera ease in goal replays.</summary>
public sealed class SettingReducedMotion : SettingsSwitchRow
{
    protected override bool StoredFlag
    {
        get => m_StorageManager.IsReducedMotionOn;
        set => Accessibility.ReducedMotion = value;
    }
}
