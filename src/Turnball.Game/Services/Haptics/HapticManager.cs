using Turnball.Game.Core;

namespace Turnball.Game.Services.Haptics;

/// <summary>
/// Vibration feedback for any code that wants it, honouring the player's vibration setting. The device
/// is the world's <see cref="HapticDevice"/> service, made on first use.
/// </summary>
public sealed class HapticManager : Singleton<HapticManager>
{
    public HapticDevice Device
    {
        get
        {
            var device = World.GetService<HapticDevice>();
            if (device is null)
            {
                device = new HapticDevice(World);
                World.SetService(device);
            }

            return device;
        }
    }

    /// <summary>Plays <paramref name="pattern"/> when vibration is switched on; otherwise nothing happens.</summary>
    public void Haptic(HapticPattern pattern, bool defaultToRegularVibrate, bool allowVibrationOnLegacyDevices)
    {
        // Asking Managers.Instance would make a holder when the scene has none, so the check could never fail.
        if (Managers.IsInstanceNull || !StorageManager.Instance.IsVibrationOn)
        {
            return;
        }

        Device.Play(pattern, defaultToRegularVibrate, allowVibrationOnLegacyDevices);
    }

    /// <summary>One plain vibration, whatever the setting says.</summary>
    public void DummyFunction() => Device.Vibrate();
}
