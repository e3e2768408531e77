using Turnball.Engine.Logging;

namespace Turnball.Game.Services.Haptics;

/// <summary>
/// The vibration motor as the game sees it. A desktop has nothing to vibrate, so every request is
/// written to the log instead; the counts let the diagnostics (and tests) see what was asked for.
/// </summary>
public sealed class HapticDevice
{
    public int PatternsPlayed { get; private set; }

    public int PlainVibrations { get; private set; }

    public HapticPattern? LastPattern { get; private set; }

    public void Play(HapticPattern pattern, bool defaultToRegularVibrate, bool allowVibrationOnLegacyDevices)
    {
        PatternsPlayed++;
        LastPattern = pattern;
        Log.Info($"[Haptics] {pattern} (regular vibrate fallback: {defaultToRegularVibrate}, legacy devices: {allowVibrationOnLegacyDevices})");
    }

    public void Vibrate()
    {
        PlainVibrations++;
        Log.Info("[Haptics] default vibration");
    }
}
