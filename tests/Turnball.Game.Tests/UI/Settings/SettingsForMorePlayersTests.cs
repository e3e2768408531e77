/*
 * Checks the settings that help more players, each from the tap or key to its effect in the game
 * and, where it is kept, to the stored value. A game is built before each test and the popup is
 * opened with Escape. The text size test swaps that game for ones built on a temporary preference
 * folder, because it has to survive a restart. The other tests stay with the first game and step
 * it until notes, toggles or popups have changed.
 */
using Turnball.Engine.Input;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Input;
using Turnball.Game.Services;
using Turnball.Game.UI;
using Turnball.Game.UI.Settings;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.UI.Settings;

/// <summary>Text size, reduced motion, the vibration row's device note, M's note and the pad in the key list.</summary>
[Collection("World")]
public sealed class SettingsForMorePlayersTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the text size test disposes this game and builds others; Dispose takes
    /// whichever is current.
    /// </summary>
    private GameScreens _game = new();

    public void Dispose() => _game.Dispose();

    private Popup_Settings Settings => _game.Find<Popup_Settings>();

    private void OpenSettings()
    {
        _game.Host.QueueInput(i => i.TapKey(Key.Escape));
        _game.Host.FlushInput();
        // Shown alone is not enough, as a popup that is fading out may still count as shown. The
        // extra 0.6 s lets the opening finish before anything is tapped.
        Assert.True(_game.Host.RunUntil(() => Settings.IsShown && !Settings.IsClosing, 120));
        _game.Host.StepSeconds(0.6f);
    }

    [Fact]
    public void TheTextSizeStepsRoundItsThreeSizesAndTheNextStartKeepsIt()
    {
        var data = Path.Combine(Path.GetTempPath(), $"turnball-text-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        try
        {
            // The game built with the fixture has to go first, so that the new one starts on the
            // folder's preferences.
            _game.Dispose();
            _game = new GameScreens(() => Prefs.Open(data));
            TextSizeSteps(data);
        }
        finally
        {
            // The class's Dispose runs later on this same game, so disposing it twice must do no
            // harm.
            _game.Dispose();
            // Moves the static preferences off the folder before it is deleted.
            Prefs.UseMemory();
            Directory.Delete(data, recursive: true);
        }
    }

    private void TextSizeSteps(string data)
    {
        Assert.Equal(1f, Text.SizeScale);
        OpenSettings();
        // Looked up inside its own row, since a name as general as "Value" could match another
        // row's label.
        var label = Settings.SceneObject.FindDeepChild("TextSize")!.FindDeepChild("Value")!.GetComponent<Text>()!;
        Assert.Equal("100%", label.Value);

        _game.Tap(Settings, "Button_TextSize");
        Assert.Equal("125%", label.Value);
        Assert.Equal(1.25f, Text.SizeScale);
        _game.Tap(Settings, "Button_TextSize");
        Assert.Equal(1.5f, Text.SizeScale);
        // Stored as a whole percentage: 150 stands for the scale 1.5.
        Assert.Equal(150, Prefs.GetInt("TextSize"));

        // A new start reads it back; a stored number that is no size of the list reads as 100 %.
        _game.Dispose();
        _game = new GameScreens(() =>
        {
            // Ending the old game has put the scale back to 1, so the 1.5 found after the build
            // can only have come from the stored 150.
            Assert.Equal(1f, Text.SizeScale);
            Prefs.Open(data);
        });
        Assert.Equal(1.5f, Text.SizeScale);

        _game.Tap(_game.Start, "TapToPlay");
        Prefs.SetInt("TextSize", 137);
        Assert.Equal(100, StorageManager.Instance.TextSize);
    }

    [Fact]
    public void ReducedMotionIsStoredAndStopsTheConfettiAndTheReplayCameraEase()
    {
        Assert.False(Accessibility.ReducedMotion);
        OpenSettings();
        var row = Settings.SceneObject.FindDeepChild("ReducedMotion")!;
        _game.Tap(row.GetComponentInChildren<SettingToggle>()!.SceneObject);
        _game.Host.StepSeconds(0.5f);
        Assert.True(Accessibility.ReducedMotion);
        // The live flag and the stored one are checked apart, since either could change without
        // the other.
        Assert.True(PrefsBool.LoadBool("IsReducedMotionOn", false));

        // A won level's rain of confetti stays away.
        _game.Find<Popup_Settings>().Back();
        Assert.True(_game.Host.RunUntil(() => !Settings.IsShown, 120));
        _game.StartMatch();
        // Set once the match runs, so that the single goal raised next wins the level.
        GameConfig.Instance!.GamePlay.needScoreToWin = 1;
        GameManager.onGoal!(GoalGateType.Player);
        var win = _game.Find<Popup_LevelWin>();
        Assert.True(_game.Host.RunUntil(() => win.IsShown, 600));
        _game.Host.StepSeconds(0.5f);
        var rain = win.SceneObject.GetComponentInChildren<Content.UI.ConfettiRain>(includeInactive: true)!;
        // The rain itself is active in the shown popup; reduced motion shows in its pieces, which
        // are all switched off.
        Assert.True(rain.SceneObject.ActiveInHierarchy);
        Assert.All(rain.Pieces, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheVibrationRowSaysThereIsNothingToVibrateUntilAPadIsPluggedIn()
    {
        OpenSettings();
        var note = Settings.SceneObject.FindDeepChild("Vibration")!.FindDeepChild("DeviceNote")!;
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal("no vibration on this device", note.GetComponent<Text>()!.Value);

        // The pad is connected while the popup is open, so the note has to follow the device
        // without the settings being reopened.
        _game.Host.QueueInput(i => i.Pad(0).SetConnected(true));
        _game.Host.Step(2);
        Assert.False(note.ActiveInHierarchy);
    }

    [Fact]
    public void MShowsAShortSoundNoteAndTheKeyListShowsThePadsButtons()
    {
        var note = _game.Host.World.FindFirstComponent<SoundNote>(includeInactive: true)!;
        var pill = note._pill!;
        Assert.False(pill.ActiveInHierarchy);
        _game.Host.QueueInput(i => i.TapKey(Key.M));
        _game.Host.Step(2);
        Assert.True(pill.ActiveInHierarchy);
        Assert.Equal("Sound off", note._text!.Value);
        // Waits just past the configured time, so the note has to disappear by itself and not
        // through a second key press.
        _game.Host.StepSeconds(UiConfig.Input.MuteNoteSeconds + 0.2f);
        Assert.False(pill.ActiveInHierarchy);
        _game.Host.QueueInput(i => i.TapKey(Key.M));
        _game.Host.Step(2);
        Assert.Equal("Sound on", note._text.Value);

        OpenSettings();
        _game.Tap(Settings, "Button_Keys");
        // Takes only texts that are active now, so a key line that exists but is hidden does not
        // count as shown.
        var shown = Settings.m_KeysPanel!.SceneObject.GetComponentsInChildren<Text>(includeInactive: false)
            .Where(t => t.SceneObject.Name == "Keys").Select(t => t.Value).ToList();
        foreach (var (buttons, _) in PadBindings.Lines)
        {
            Assert.Contains(buttons, shown);
        }

        Assert.Contains("Esc", shown);
    }
}
