/*
 * Opens the settings from the HUD's gear and follows each row from its first look through a tap to
 * what is stored and what the game does with it. Tests call Build first, seeding preferences where
 * the starting state matters, because the game reads them from then on. OpenFromHud then waits
 * until the popup takes taps. The later tests cover the way out: closing, the coins coming back,
 * leaving a match with or without a question, and when leaving is offered at all.
 */
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Services;
using Turnball.Game.UI.Settings;

namespace Turnball.Game.Tests.UI.Settings;

/// <summary>The settings popup as the player reaches it: the HUD's gear, on the shipped screens.</summary>
[Collection("World")]
public sealed class SettingsPopupTests : IDisposable
{
    /// <summary>
    /// Filled by Build and not by a constructor, so each test can seed preferences first; Dispose
    /// allows for a test that ends before building.
    /// </summary>
    private GameScreens _game = null!;

    public void Dispose() => _game?.Dispose();

    private Popup_Settings Settings => _game.Find<Popup_Settings>();

    /// <summary>
    /// Finds a row by its type, so tests need no object names, and takes the row to have its slider
    /// wired.
    /// </summary>
    private Slider SliderOf<TRow>()
        where TRow : SettingsItem => _game.Find<TRow>().m_Slider!;

    private SettingToggle ToggleOf<TRow>()
        where TRow : SettingsSwitchRow => _game.Find<TRow>().m_Toggle!;

    private void Build(Action? beforeBuild = null) => _game = new GameScreens(beforeBuild);

    /// <summary>Taps the HUD's gear and waits until the popup is fully shown (its close button works).</summary>
    private void OpenFromHud()
    {
        _game.Tap(_game.Hud, "Button_Settings");
        // The close button becomes usable only when the opening is over, which makes it a better
        // sign than the popup merely being shown.
        Assert.True(_game.Host.RunUntil(() => Settings.m_CloseButton!.Interactable, 120), "the settings never finished opening");
    }

    [Fact]
    public void AnEmptyStoreShowsBothVolumesAtHalfAndBothSwitchesOn()
    {
        Build();
        OpenFromHud();

        Assert.Equal(0.5f, SliderOf<SoundSetting>().Value);
        Assert.Equal(0.5f, SliderOf<MusicSetting>().Value);
        Assert.True(ToggleOf<SettingVibration>().Value);
        Assert.True(ToggleOf<SettingsHideTips>().Value);
        // The gear is hidden while the settings are open, so it cannot be tapped again until they
        // close.
        Assert.False(_game.Child(_game.Hud, "Button_Settings").ActiveSelf);
    }

    [Fact]
    public void TheRowsShowWhatIsStoredEachTimeThePopupOpens()
    {
        Build(() =>
        {
            Prefs.SetFloat("Sound", 0.2f);
            // Switches are stored as 0 or 1, so this is a stored "off" and not a missing value.
            Prefs.SetInt("IsSettingsEnableTips", 0);
        });
        OpenFromHud();
        Assert.Equal(0.2f, SliderOf<SoundSetting>().Value);
        Assert.False(ToggleOf<SettingsHideTips>().Value);
        var tips = _game.Find<SettingsHideTips>();
        Assert.Same(tips.m_IconOff, tips.m_Icon!.Picture);

        Settings.Close(true);
        // Changed behind the closed popup, so the second opening passes only if the rows read the
        // store again.
        Prefs.SetFloat("Sound", 0.8f);
        OpenFromHud();
        Assert.Equal(0.8f, SliderOf<SoundSetting>().Value);
    }

    [Fact]
    public void MusicSliderToZeroStoresZeroShowsTheOffLookAndMutesThePlayingMusic()
    {
        Build();
        var music = SoundManager.Instance.m_MusicSource!;
        Assert.True(music.IsPlaying);
        Assert.False(music.Mute);
        OpenFromHud();

        // A press at the track's left end takes the value to its minimum.
        var slider = SliderOf<MusicSetting>();
        var track = slider.GetComponent<WidgetRect>()!.ScreenRect;
        // One pixel inside the left edge, so the press still hits the track; the value must
        // nevertheless be exactly 0.
        _game.TapAt(new System.Numerics.Vector2(track.X + 1f, track.Center.Y));

        Assert.Equal(0f, slider.Value);
        // The fallback of -1 tells a stored 0 from nothing stored.
        Assert.Equal(0f, Prefs.GetFloat("Music", -1f));
        Assert.True(music.Mute);
        // At zero the music is muted but not stopped, so it can be heard again at once when the
        // slider goes up.
        Assert.True(music.IsPlaying);
        var row = _game.Find<MusicSetting>();
        Assert.Same(row.m_IconSpriteOff, row.m_Icon!.Picture);
        Assert.Same(row.m_HandleSpriteOff, row.m_Handle!.Picture);
        Assert.Equal(IconColors.OffIconColor, row.m_Icon.Color);

        // Back above 0: heard again at once, with the on look.
        _game.TapAt(new System.Numerics.Vector2(track.Center.X + (track.Width * 0.3f), track.Center.Y));
        // The press at centre plus 0.3 of the width is about four fifths along the track. The
        // stored value is compared with the slider's own and not with a fixed number, so the exact
        // mapping does not matter.
        Assert.False(music.Mute);
        Assert.Equal(slider.Value, Prefs.GetFloat("Music", -1f));
        Assert.Same(row.m_IconSpriteOn, row.m_Icon.Picture);
        Assert.Equal(IconColors.OnIconColor, row.m_Icon.Color);
        // Moving the music slider must leave the sound volume alone, whether it is stored or still
        // at its default.
        Assert.Equal(0.5f, Prefs.GetFloat("Sound", 0.5f));
    }

    [Fact]
    public void ASwitchStoresOnlyWhenItsSlideEnds()
    {
        Build();
        OpenFromHud();
        var toggle = ToggleOf<SettingVibration>();
        var onX = HandleX(toggle);
        _game.Tap(toggle.SceneObject);

        // Nothing is stored at the tap or 0.1 s later; after 0.25 s in all the slide is over and
        // the 0 is there.
        Assert.False(Prefs.HasKey("IsVibrationOn"));
        _game.Host.StepSeconds(0.1f);
        Assert.False(Prefs.HasKey("IsVibrationOn"));

        _game.Host.StepSeconds(0.15f);
        Assert.Equal(0, Prefs.GetInt("IsVibrationOn", -1));
        Assert.False(StorageManager.Instance.IsVibrationOn);
        Assert.True(onX > 0f);
        // The handle rests at mirrored places: a positive x when on, the same distance negative
        // when off.
        Assert.Equal(-onX, HandleX(toggle));
        Assert.True(StorageManager.Instance.IsSettingsEnableTips);
    }

    [Fact]
    public void TwoTapsWithinASlideLeaveTheSwitchAsItWasAndStoreThatOnce()
    {
        Build();
        OpenFromHud();
        var toggle = ToggleOf<SettingsHideTips>();
        var onX = HandleX(toggle);
        // Collects reports from here on, so both the number of reports and their values can be
        // checked.
        var reports = new List<bool>();
        toggle.onValueChanged += reports.Add;

        _game.Tap(toggle.SceneObject);
        // Short enough for the second tap to catch the handle still sliding, turning it back
        // towards on.
        _game.Host.StepSeconds(0.05f);
        _game.Tap(toggle.SceneObject);
        _game.Host.StepSeconds(0.5f);

        // On, off and on again gives a single report of the final value. The stored 1 is new, as
        // the key fallback of -1 would show if nothing had been written.
        Assert.Equal([true], reports);
        Assert.Equal(1, Prefs.GetInt("IsSettingsEnableTips", -1));
        Assert.Equal(onX, HandleX(toggle));
    }

    [Fact]
    public void TheReplaysSwitchIsOnInAnEmptyStoreAndStoresItsFlagForTheNextOpening()
    {
        Build();
        OpenFromHud();
        var toggle = ToggleOf<SettingReplays>();
        Assert.True(toggle.Value);
        Assert.True(StorageManager.Instance.IsReplaysOn);

        _game.Tap(toggle.SceneObject);
        _game.Host.StepSeconds(0.3f);
        Assert.Equal(0, Prefs.GetInt("IsReplaysOn", -1));
        Assert.False(StorageManager.Instance.IsReplaysOn);

        // Closed and reopened so that the row is set up from the stored 0; the two checks at the
        // end show that the other switches kept their own flags.
        Settings.Close(true);
        OpenFromHud();
        Assert.False(ToggleOf<SettingReplays>().Value);
        var row = _game.Find<SettingReplays>();
        Assert.Same(row.m_IconOff, row.m_Icon!.Picture);
        Assert.True(StorageManager.Instance.IsVibrationOn);
        Assert.True(StorageManager.Instance.IsSettingsEnableTips);
    }

    [Fact]
    public void CloseFadesOutOnceAndGivesTheHUDItsSettingsButtonBack()
    {
        Build();
        OpenFromHud();
        var closed = 0;
        Popup_Settings.onClose += () => closed++;

        _game.Tap(Settings, "Button_Close");
        // Still shown right after the first tap because it is fading, so the second tap falls
        // within the fade and must not report a second close.
        Assert.True(Settings.IsShown);
        _game.Tap(Settings, "Button_Close");
        _game.Host.StepSeconds(0.6f);

        Assert.False(Settings.IsShown);
        Assert.Equal(1, closed);
        Assert.True(_game.Child(_game.Hud, "Button_Settings").ActiveInHierarchy);
    }

    /// <summary>
    /// In both match cases "Visual" is hidden before the settings open. Closing them brings it back
    /// against bots but not against a friend; outside a match a stored friend opponent makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(Opponent.Bots, true, true)]
    [InlineData(Opponent.Friend, true, false)]
    [InlineData(Opponent.Friend, false, true)]
    public void ClosingTheSettingsShowsTheCoinsExceptInAMatchAgainstAFriend(Opponent opponent, bool inMatch, bool coinsAfter)
    {
        // The opponent is stored as its enum number before the build, so the game starts with that
        // choice made.
        Build(() => Prefs.SetInt("Opponent", (int)opponent));
        if (inMatch)
        {
            _game.StartMatch();
            Assert.False(_game.Child(_game.Hud, "Visual").ActiveInHierarchy);
        }

        OpenFromHud();
        _game.Tap(Settings, "Button_Close");
        _game.Host.StepSeconds(0.6f);

        Assert.False(Settings.IsShown);
        Assert.True(_game.Child(_game.Hud, "Button_Settings").ActiveInHierarchy);
        Assert.Equal(coinsAfter, _game.Child(_game.Hud, "Visual").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ExitBringsBackTheStartPopupOfTheSameLevel(bool inMatch, bool asksFirst)
    {
        // A level other than the first, so a return to the same level can be told from a fresh
        // start.
        Build(() => Prefs.SetInt("LevelSaving", 3));
        GameConfig.Instance!.Popup.leaveMatchAsksFirst = asksFirst;
        if (inMatch)
        {
            _game.StartMatch();
        }

        var coins = Prefs.GetInt("Coin");
        var loads = new List<int>();
        // Subscribed after the build, so the load at start-up is not counted and the list holds
        // only what the exit causes.
        GameManager.onLevelLoaded += loads.Add;
        OpenFromHud();

        _game.Tap(Settings, "GotoMainMenu");
        // Without the question the tap leaves at once; with it, the tap only opens the question
        // and Yes does the leaving.
        Assert.Equal(asksFirst, _game.Child(Settings, "LeaveConfirm").ActiveInHierarchy);
        if (asksFirst)
        {
            _game.Tap(Settings, "Button_Yes");
            Assert.False(Settings.m_YesButton!.Interactable);
        }

        // The button that led out goes dead straight away, so another tap while the level loads
        // cannot ask for a second load.
        Assert.False(Settings.m_ExitButton!.Interactable);
        Assert.True(_game.Host.RunUntil(() => loads.Count > 0, 120), "no level load followed the exit");
        _game.Host.StepSeconds(1f);

        // Checked a second after the first load, so a repeated load would show. Level 3 and the
        // coins stay as they were: leaving neither advances nor pays.
        Assert.Equal([3], loads);
        Assert.True(_game.Start.IsShown);
        Assert.False(_game.InGame.IsShown);
        Assert.False(Settings.IsShown);
        Assert.Equal(3, Prefs.GetInt("LevelSaving"));
        Assert.Equal(coins, Prefs.GetInt("Coin"));
        Assert.True(_game.Child(_game.Hud, "Button_Settings").ActiveInHierarchy);
    }

    [Fact]
    public void LeaveMatchAsksFirstWhenConfiguredAndNoPlaysOn()
    {
        Build();
        GameConfig.Instance!.Popup.leaveMatchAsksFirst = true;
        _game.StartMatch();
        var loads = 0;
        GameManager.onGameReset += () => loads++;
        OpenFromHud();
        var confirm = _game.Child(Settings, "LeaveConfirm");
        Assert.False(confirm.ActiveSelf);

        _game.Tap(Settings, "GotoMainMenu");
        Assert.True(confirm.ActiveInHierarchy);
        Assert.Equal("Leave this match?", _game.Child(Settings, "Question").GetComponent<Text>()!.Value);

        // The veil takes the taps meant for the rows under it.
        var vibration = ToggleOf<SettingVibration>();
        // Tap aims at a place on the screen, so the veil lying over the row receives it. The 0.4 s
        // wait is longer than a switch's slide, so a change would have shown.
        _game.Tap(vibration.SceneObject);
        _game.Host.StepSeconds(0.4f);
        Assert.True(vibration.Value);

        _game.Tap(Settings, "Button_No");
        _game.Host.StepSeconds(1f);
        Assert.False(confirm.ActiveSelf);
        // No resets the question only: the match is still running under the settings, which stay
        // open.
        Assert.Equal(0, loads);
        Assert.True(_game.InGame.IsShown);
        Assert.True(Settings.IsShown);

        // Asked again at the next opening, fresh.
        _game.Tap(Settings, "GotoMainMenu");
        // Closed with the question still up, so the next opening must put the exit button back in
        // its place.
        Settings.Close(true);
        OpenFromHud();
        Assert.False(confirm.ActiveSelf);
        Assert.True(_game.Child(Settings, "GotoMainMenu").ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeaveMatchShowsBeforeAndDuringAMatchUnlessConfiguredForTheMatchOnlyButNeverOverAResult(bool onlyDuringMatch)
    {
        Build();
        GameConfig.Instance!.Popup.leaveMatchOnlyDuringMatch = onlyDuringMatch;
        // Looks the button up and reads its state at each call, so one lambda serves all three
        // moments.
        var leave = () => _game.Child(Settings, "GotoMainMenu").ActiveInHierarchy;

        // From the start popup: nothing has started yet.
        OpenFromHud();
        // Before a match the button shows only when it is not limited to matches: false gives
        // shown, true gives hidden.
        Assert.Equal(!onlyDuringMatch, leave());
        Settings.Close(true);

        _game.StartMatch();
        OpenFromHud();
        Assert.True(leave());
        Settings.Close(true);

        // Over a result the popup has its own way on, and leaving would skip the reward it pays.
        GameManager.Instance.LevelFailed(false);
        // Time for the result popup to open, so the settings are then opened on top of it; the
        // button is hidden there under both settings.
        _game.Host.StepSeconds(0.8f);
        OpenFromHud();
        Assert.False(leave());
    }

    private static PopupVariablesEditor.SettingColor IconColors => GameConfig.Instance!.Popup.SettingIconColor!;

    /// <summary>
    /// Measured from the handle's anchor, so the sign alone tells which side it is on.
    /// </summary>
    private static float HandleX(SettingToggle toggle) => toggle.m_Handle!.WidgetRect.AnchoredPosition.X;
}
