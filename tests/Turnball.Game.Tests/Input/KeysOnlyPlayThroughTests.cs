using Turnball.Engine.Input;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;
using Turnball.Game.UI.Continue;
using Turnball.Game.UI.Focus;
using Turnball.Game.UI.Settings;

namespace Turnball.Game.Tests.Input;

/// <summary>
/// The game from its first start with the keyboard alone: the power-up list, the settings, the goals chooser,
/// matches aimed and played by keys to a won level and a lost one, and back to the start each time.
/// </summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class KeysOnlyPlayThroughTests : IDisposable
{
    private readonly GameScreens _game = new();

    public void Dispose() => _game.Dispose();

    private FocusRing Ring => _game.Find<FocusRing>();

    private void Press(Key key, bool shift = false) => _game.PressKey(key, shift);

    /// <summary>Tab until the focus is on the control named <paramref name="name"/> (at most a screen's worth of presses).</summary>
    private void TabTo(string name)
    {
        for (var i = 0; i < 24 && Ring.Focused?.SceneObject.Name != name; i++)
        {
            Press(Key.Tab);
        }

        Assert.Equal(name, Ring.Focused?.SceneObject.Name);
    }

    private bool Shown<T>()
        where T : PopupBase => _game.Find<T>() is { IsShown: true, IsClosing: false };

    [Fact]
    public void FromTheFirstStartToAWonLevelAndALostOneAndBackByKeysAlone()
    {
        // The power-up list and back.
        TabTo("BusterInfo");
        Press(Key.Enter);
        Assert.True(_game.Host.RunUntil(Shown<Popup_BonusInfo>, 120), "Enter on POWER-UPS did not open the list");
        _game.Host.StepSeconds(0.5f);
        Press(Key.Escape);
        Assert.True(_game.Host.RunUntil(Shown<Popup_LevelStart>, 120));
        _game.Host.StepSeconds(0.5f);

        // The settings: the music down a step, and out again.
        Press(Key.Escape);
        Assert.True(_game.Host.RunUntil(Shown<Popup_Settings>, 120));
        _game.Host.StepSeconds(0.6f);
        var music = StorageManager.Instance.Music.Value;
        for (var i = 0; i < 6 && Ring.Focused?.SceneObject.Transform.Parent?.SceneObject.Name != "Music"; i++)
        {
            Press(Key.Down);
        }

        Press(Key.Left);
        Assert.True(StorageManager.Instance.Music.Value < music, "Left on the music slider did not turn it down");
        Press(Key.Escape);
        Assert.True(_game.Host.RunUntil(() => !_game.Find<Popup_Settings>().IsShown, 120));

        var won = 0;
        var lost = 0;
        for (var match = 0; match < 12 && (won == 0 || lost == 0); match++)
        {
            // One goal wins: the chooser's first choice, picked by keys.
            Assert.True(_game.Host.RunUntil(Shown<Popup_LevelStart>, 600), "no start popup to play from");
            _game.Host.StepSeconds(0.5f);
            TabTo("CountGoal");
            Press(Key.Enter);
            for (var i = 0; i < 8; i++)
            {
                Press(Key.Up);
            }

            Press(Key.Enter);
            Assert.Equal(1, GameConfig.Instance!.GamePlay.needScoreToWin);
            TabTo("TapToPlay");
            Press(Key.Enter);
            Assert.True(_game.Host.RunUntil(() => Shown<Popup_Game>() && !Shown<Popup_LevelStart>(), 240), "PLAY did not start the match");

            // Aimed by keys until the match ends: once the player has won, the shots stay unaimed, so the bots win one too.
            var aim = _game.Find<FootBallerForce>();
            for (var turn = 0; turn < 40 && !ResultUp(); turn++)
            {
                Assert.True(_game.Host.RunUntil(() => (aim.IsAimAllowed && Shown<Popup_Game>()) || ResultUp(), 60 * 60), "the turn never ended");
                if (ResultUp())
                {
                    break;
                }

                _game.Host.StepSeconds(0.3f);
                if (won == 0)
                {
                    Press(Key.Tab);
                    for (var i = 0; i < 12; i++)
                    {
                        Press(Key.Up);
                    }
                }

                Press(Key.Enter);
                _game.Host.StepSeconds(0.5f);
            }

            Assert.True(_game.Host.RunUntil(ResultUp, 60 * 60), "the match did not end");
            _game.Host.StepSeconds(1.5f);
            if (Shown<Popup_LevelWin>())
            {
                won++;
                var coins = Prefs.GetInt("Coin");
                Assert.True(_game.Host.RunUntil(() => _game.Find<Popup_LevelWin>().m_ButtonNextLevel!.Interactable, 600));
                Press(Key.Enter);
                Assert.True(_game.Host.RunUntil(() => Prefs.GetInt("Coin") > coins, 60 * 8), "Enter took no reward");
            }
            else
            {
                lost++;
                if (Shown<Popup_LevelFailedWithContinue>())
                {
                    // Declined by the focus: the other button than the one Enter alone would press.
                    TabTo("Button_NoThanks");
                    Press(Key.Enter);
                    Assert.True(_game.Host.RunUntil(Shown<Popup_LevelFailed>, 600), "NO THANKS did not lead to the failed screen");
                    _game.Host.StepSeconds(1f);
                }

                Press(Key.Enter);
            }
        }

        Assert.True(won > 0, "no level was won");
        Assert.True(lost > 0, "no level was lost");
        Assert.True(_game.Host.RunUntil(Shown<Popup_LevelStart>, 600), "the game did not come back to the start popup");
    }

    private bool ResultUp() => Shown<Popup_LevelWin>() || Shown<Popup_LevelFailed>() || Shown<Popup_LevelFailedWithContinue>();
}
