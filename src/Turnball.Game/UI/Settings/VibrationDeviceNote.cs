using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.UI.Settings;

/// <summary>
/// The vibration row's small note: "no vibration on this device" while no gamepad is plugged in (a desktop has
/// nothing else to vibrate); the switch stays a stored setting all the same.
/// </summary>
public sealed class VibrationDeviceNote : Component
{
    public Text? _note;

    protected override void OnEnabled() => Show();

    protected override void OnUpdate() => Show();

    private void Show()
    {
        if (_note != null && _note.SceneObject.ActiveSelf == World.Input.AnyPadConnected)
        {
            _note.SceneObject.SetActive(!World.Input.AnyPadConnected);
        }
    }
}
