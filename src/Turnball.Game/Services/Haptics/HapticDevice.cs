using Turnball.Engine.Core;
using Turnball.Engine.Input;
using Turnball.Engine.Logging;
using Turnball.Game.Core;

namespace Turnball.Game.Services.Haptics;

/// <summary>
/// The vibration motor as the game sees it: a plugged-in gamepad's rumble, where the window lends one. A
/// desktop without a pad has nothing to vibrate, so every request is written to the log as well; the counts
/// let the diagnostics (and tests) see what was asked for.
/// </summary>
public sealed class HapticDevice
{
    private readonly World? _world;

    public HapticDevice(World? world = null) => _world = world;

    /// <summary>Rumbles that reached a pad.</summary>
    public int Rumbles { get; private set; }

    public int PatternsPlayed { get; private set; }

    public int PlainVibrations { get; private set; }

    public HapticPattern? LastPattern { get; private set; }

    public void Play(HapticPattern pattern, bool defaultToRegularVibrate, bool allowVibrationOnLegacyDevices)
    {
        PatternsPlayed++;
        LastPattern = pattern;
        Log.Info($"[Haptics] {pattern} (regular vibrate fallback: {defaultToRegularVibrate}, legacy devices: {allowVibrationOnLegacyDevices})");
        var heavy = pattern is HapticPattern.HeavyImpact or HapticPattern.RigidImpact or HapticPattern.Success or HapticPattern.Failure or HapticPattern.Warning;
        var input = (GameConfig.Instance ?? new GameConfig()).Input;
        Rumble(heavy ? input.PadRumbleHeavy : input.PadRumbleLight, input.PadRumbleSeconds);
    }

    /// <summary>Shakes every plugged-in pad: both motors at <paramref name="strength"/>.</summary>
    private void Rumble(float strength, float seconds)
    {
        if (_world?.GetService<IPadRumble>() is not { } rumble)
        {
            return;
        }

        for (var i = 0; i < InputState.PadCount; i++)
        {
            if (_world.Input.Pad(i).Connected)
            {
                rumble.Rumble(i, strength, strength, seconds);
                Rumbles++;
            }
        }
    }

    public void Vibrate()
    {
        PlainVibrations++;
        Log.Info("[Haptics] default vibration");
    }
}
