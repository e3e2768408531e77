using Turnball.Engine.Input;
using Turnball.Engine.Scene;

namespace Turnball.Game.UI.Fitting;

/// <summary>Shows and hides the frame-rate display with a key (F3), for checking performance in play.</summary>
public sealed class FpsToggle : Component
{
    public SceneObject? _display;

    public Key _key = Key.F3;

    protected override void OnUpdate()
    {
        if (_display != null && World.Input.IsKeyPressed(_key))
        {
            _display.SetActive(!_display.ActiveSelf);
        }
    }
}
