using Turnball.Engine.Input;
using Turnball.Game.Services;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;

namespace Turnball.Game.Tests.UI;

/// <summary>While the player types into a field (the address to join), the letter keys type and do not mute, replay or aim.</summary>
[Collection("World")]
public sealed class TextFieldKeysTests
{
    [Fact]
    public void LettersTypedIntoAFieldDoNotDoWhatTheirKeysDoElsewhere()
    {
        using var game = new GameScreens();
        PopupManager.Instance.Open<Popup_Online>();
        game.Host.StepSeconds(0.5f);
        var online = game.Find<Popup_Online>();
        online._join!.SetActive(true);
        var field = online._address!;
        field.Focused = true;
        game.Host.Step(1);

        game.Host.QueueInput(i =>
        {
            i.TapKey(Key.M);
            i.AddTyped('m');
        });
        game.Host.FlushInput();
        game.Host.Step(1);
        Assert.Equal("m", field.Value);
        Assert.False(SoundMute.IsMuted, "M muted the sound while typing");

        // Out of the field, M is the mute key again.
        field.Focused = false;
        game.PressKey(Key.M);
        Assert.True(SoundMute.IsMuted);
    }
}
