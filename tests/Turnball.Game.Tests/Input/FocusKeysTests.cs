using Turnball.Engine.Input;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;
using Turnball.Game.UI.Focus;
using Turnball.Game.UI.Settings;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Input;

/// <summary>The keyboard's focus on the real screens: Tab and the arrows move it, Enter presses it, a click moves it.</summary>
[Collection("World")]
public sealed class FocusKeysTests : IDisposable
{
    private readonly GameScreens _game;

    public FocusKeysTests() => _game = new GameScreens(level: 3);

    public void Dispose() => _game.Dispose();

    private FocusRing Ring => _game.Find<FocusRing>();

    private Popup_Settings Settings => _game.Find<Popup_Settings>();

    private void Press(Key key, bool shift = false) => _game.PressKey(key, shift);

    private string FocusedName => Ring.Focused?.SceneObject.Name ?? "(none)";

    private bool RingDrawn => Ring._bars.All(b => b.SceneObject.ActiveInHierarchy);

    [Fact]
    public void TheFirstTabFocusesPlayAndTabWalksEveryControlOfTheStartPopupRoundAgain()
    {
        Assert.Null(Ring.Focused);
        Assert.False(RingDrawn);

        Press(Key.Tab);
        Assert.Equal("TapToPlay", FocusedName);
        Assert.True(RingDrawn, "the ring is not shown round the focused button");

        // Round the whole screen and back: every control once, PLAY again at the end.
        var seen = new List<string>();
        for (var i = 0; i < 12 && (seen.Count == 0 || FocusedName != "TapToPlay"); i++)
        {
            Press(Key.Tab);
            seen.Add(FocusedName);
        }

        Assert.Equal("TapToPlay", FocusedName);
        Assert.Contains("CountGoal", seen);
        Assert.Equal(seen.Count, seen.Distinct().Count());

        // Shift+Tab goes back the way it came.
        Press(Key.Tab, shift: true);
        Assert.Equal(seen[^2], FocusedName);
    }

    [Fact]
    public void TheGoalsChooserChangesByKeysAlone()
    {
        var dropdown = _game.Start._dropdown!;
        var before = dropdown.Value;
        Press(Key.Tab);
        for (var i = 0; i < 12 && Ring.Focused != dropdown; i++)
        {
            Press(Key.Tab);
        }

        Assert.Same(dropdown, Ring.Focused);
        Press(Key.Enter);
        Assert.True(dropdown.IsExpanded, "Enter did not open the goals list");
        Assert.Equal("Item " + before, FocusedName);

        Press(before == dropdown.Options.Count - 1 ? Key.Up : Key.Down);
        Press(Key.Enter);
        _game.Host.Step(2);
        Assert.False(dropdown.IsExpanded);
        Assert.NotEqual(before, dropdown.Value);

        // The focus comes back to the chooser, and Escape with the list open closes it without a choice.
        Assert.Same(dropdown, Ring.Focused);
        var chosen = dropdown.Value;
        Press(Key.Enter);
        Press(Key.Down);
        Press(Key.Escape);
        _game.Host.Step(2);
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(chosen, dropdown.Value);
    }

    [Fact]
    public void EnterWithoutAMovedFocusStillPressesPlayAndAClickMovesTheFocusAndHidesTheRing()
    {
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.NotEqual("TapToPlay", FocusedName);

        // A click on the goals chooser: the focus goes there (to the choice its open list shows), the ring goes away.
        _game.Tap(_game.Start, "CountGoal");
        _game.Host.Step(2);
        Assert.Equal("Item " + _game.Start._dropdown!.Value, FocusedName);
        Assert.False(RingDrawn);
        Press(Key.Escape);
        _game.Host.Step(2);
        Assert.Equal("CountGoal", FocusedName);

        // With the ring hidden, Enter is the screen's main button as before.
        Press(Key.Enter);
        Assert.True(_game.Host.RunUntil(() => _game.InGame.IsShown && !_game.Start.IsShown, 120), "Enter did not start the match");

        // On the pitch the keys aim; the focus steps aside.
        _game.Host.StepSeconds(0.5f);
        Assert.Null(Ring.Focused);
        Press(Key.Tab);
        Assert.Null(Ring.Focused);
    }

    [Fact]
    public void InTheSettingsTheArrowsReachTheSlidersAndSwitchesAndChangeThem()
    {
        Press(Key.Escape);
        Assert.True(_game.Host.RunUntil(() => Settings.IsShown && !Settings.IsClosing, 120));
        _game.Host.StepSeconds(0.6f);

        var sound = Settings.SceneObject.FindDeepChild("Sound")!.GetComponent<SoundSetting>()!.m_Slider!;
        var vibration = Settings.SceneObject.FindDeepChild("Vibration")!.GetComponentInChildren<SettingToggle>()!;
        Press(Key.Down);
        for (var i = 0; i < 20 && Ring.Focused != sound; i++)
        {
            Press(Key.Down);
        }

        Assert.Same(sound, Ring.Focused);
        var level = sound.Value;
        Press(Key.Left);
        Assert.Equal(level - ((sound.MaxValue - sound.MinValue) / 20f), sound.Value, 3);

        for (var i = 0; i < 10 && Ring.Focused?.SceneObject != vibration.SceneObject; i++)
        {
            Press(Key.Down);
        }

        Assert.Same(vibration.SceneObject, Ring.Focused?.SceneObject);
        Assert.True(vibration.Value);
        Press(Key.Left);
        _game.Host.StepSeconds(0.5f);
        Assert.False(vibration.Value);
        Press(Key.Left);
        _game.Host.StepSeconds(0.5f);
        Assert.False(vibration.Value);
        Press(Key.Enter);
        _game.Host.StepSeconds(0.5f);
        Assert.True(vibration.Value);

        // Nothing under the settings card is reachable while it is open.
        for (var i = 0; i < 16; i++)
        {
            Press(Key.Tab);
            Assert.True(Ring.Focused!.SceneObject.Transform.IsChildOf(Settings.SceneObject.Transform), FocusedName + " is not on the settings card");
        }
    }
}
