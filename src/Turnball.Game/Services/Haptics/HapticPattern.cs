namespace Turnball.Game.Services.Haptics;

/// <summary>The named vibration patterns the haptics layer knows.</summary>
public enum HapticPattern
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
