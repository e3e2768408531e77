using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Services;

namespace Turnball.Game.UI;

/// <summary>A short note at the top of the screen when M mutes or brings back the sound: "Sound off" or "Sound on".</summary>
public sealed class SoundNote : Component
{
    public SceneObject? _pill;
    public Text? _text;

    private Action<bool>? _onToggled;
    private float _left;

    protected override void OnEnabled()
    {
        _onToggled ??= Show;
        SoundMute.Toggled += _onToggled;
    }

    protected override void OnDisabled() => SoundMute.Toggled -= _onToggled;

    private void Show(bool muted)
    {
        if (_text != null)
        {
            _text.Value = muted ? "Sound off" : "Sound on";
        }

        _left = UiConfig.Input.MuteNoteSeconds;
        _pill?.SetActive(true);
    }

    protected override void OnUpdate()
    {
        if (_left <= 0f)
        {
            return;
        }

        _left -= World.Time.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _pill?.SetActive(false);
        }
    }
}
