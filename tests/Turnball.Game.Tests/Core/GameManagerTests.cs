/*
 * Checks the game manager's level flow: loading behind a fading cover, completing, failing,
 * continuing and the countdown to play. ManagersScene supplies the manager, the transition and a
 * popup recorder, and the tests advance its host by frames or seconds. Results are read from three
 * places: the order of events in _events, the popup calls, and the level number in Prefs. Most
 * tests first step two frames, because the stored level is loaded on the second one.
 */
using Turnball.Engine.Mathx;
using Turnball.Engine.Storage;
using Turnball.Game.Core;

namespace Turnball.Game.Tests.Core;

[Collection("World")]
public sealed class GameManagerTests : IDisposable
{
    private readonly ManagersScene _scene = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Subscribes after the field initialiser has built the scene but before any frame has run, so
    /// the start-up reset and load are recorded too.
    /// </summary>
    public GameManagerTests()
    {
        GameManager.onGameReset += () => _events.Add("reset");
        GameManager.onLevelLoaded += n => _events.Add($"loaded {n}");
        GameManager.onLevelPlay += () => _events.Add("play");
        GameManager.onLevelFailed += () => _events.Add("failed");
        GameManager.onLevelCompleted += () => _events.Add("completed");
    }

    public void Dispose() => _scene.Dispose();

    private GameManager Game => _scene.Game;

    [Fact]
    public void FirstStartWithAnEmptyStoreLoadsLevelOneBehindTheFadingCover()
    {
        Assert.Equal(0, Game.CurrentLevel);

        _scene.Host.Step();
        // The reset gets a frame to itself, before the level is announced.
        Assert.Equal(["reset"], _events);
        _scene.Host.Step();

        Assert.Equal(["reset", "loaded 1"], _events);
        Assert.Equal(1, Game.CurrentLevel);
        Assert.Equal(1f, _scene.Transition.Alpha, 2);
        Assert.True(_scene.Cover.SceneObject.ActiveSelf);
        _scene.Host.StepSeconds(0.4f);
        Assert.Equal(0f, _scene.Transition.Alpha);
        Assert.False(_scene.Cover.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CompletingALevelStoresTheNextNumberAtOnceAndOpensTheWinPopup()
    {
        // Stored before the first frames run, so the start-up load picks up level 4.
        Prefs.SetInt("LevelSaving", 4);
        _scene.Host.Step(2);

        Game.LevelCompleted();

        Assert.Equal(5, Prefs.GetInt("LevelSaving"));
        Assert.Equal(["open Popup_LevelWin"], _scene.Popups.Calls);
        Assert.Equal("completed", _events[^1]);
    }

    [Fact]
    public void TheContinueOfferComesOncePerLevelLoad()
    {
        _scene.Host.Step(2);

        Game.LevelFailed(true);
        Game.LevelFailed(true);

        // The first failure uses up the offer. The second closes it and opens the plain popup, and
        // both raise the failed event.
        Assert.Equal(
            ["open Popup_LevelFailedWithContinue", "close Popup_LevelFailedWithContinue", "open Popup_LevelFailed"],
            _scene.Popups.Calls);
        Assert.Equal(2, _events.Count(e => e == "failed"));

        // The next load re-arms it.
        Game.LoadLevel();
        // Waits out the fade and the load, since the offer comes back with the load and not with
        // the call to LoadLevel.
        _scene.Host.StepSeconds(0.8f);
        _scene.Popups.Calls.Clear();
        Game.LevelFailed(true);
        Assert.Equal(["open Popup_LevelFailedWithContinue"], _scene.Popups.Calls);
    }

    [Fact]
    public void AFailureAfterAContinueOpensTheFailurePopup()
    {
        _scene.Host.Step(2);

        // Continuing spends the offer even though no failure came first, so the next failure goes
        // straight to the plain popup.
        Game.LevelContinued();
        Game.LevelFailed(true);

        Assert.Equal(["close Popup_LevelFailedWithContinue", "open Popup_LevelFailed"], _scene.Popups.Calls);
    }

    [Fact]
    public void PlayStartsAfterTheCountdownInRealTime()
    {
        _scene.Host.Step(2);
        // With game time frozen, only a countdown on real time can finish; it fires between 0.9
        // and 1.1 seconds.
        Engine.Core.Time.TimeScale = 0;

        Game.OnBeforeLevelPlay();
        _scene.Host.StepSeconds(0.9f);
        Assert.DoesNotContain("play", _events);
        _scene.Host.StepSeconds(0.2f);

        Assert.Single(_events, "play");
    }

    [Fact]
    public void DisablingTheManagerDuringTheCountdownMeansNoPlay()
    {
        _scene.Host.Step(2);

        Game.OnBeforeLevelPlay();
        // A second tap during the countdown must not leave an extra one running that outlives the
        // disabling.
        Game.OnBeforeLevelPlay();
        _scene.Host.StepSeconds(0.5f);
        Game.Enabled = false;
        _scene.Host.StepSeconds(2f);

        Assert.DoesNotContain("play", _events);
    }

    [Fact]
    public void ALevelLoadResetsUnderTheOpaqueCoverAndAnnouncesTheStoredLevelAFrameLater()
    {
        _scene.Host.Step(2);
        _scene.Host.StepSeconds(0.5f);
        // Clears the start-up events so that only those of the new load are compared.
        _events.Clear();
        Prefs.SetInt("LevelSaving", 7);

        Game.LoadLevel();
        _scene.Host.StepSeconds(0.3f);
        // After 0.3 seconds the cover is still closing, so nothing has been reset in view of the
        // player.
        Assert.Empty(_events);
        _scene.Host.RunUntil(() => _events.Count > 0, 10);

        Assert.Equal(["reset"], _events);
        // The reset comes while the cover is all but opaque, which hides the change of level.
        Assert.True(_scene.Transition.Alpha > 0.95f);
        _scene.Host.Step();
        Assert.Equal(["reset", "loaded 7"], _events);
        _scene.Host.StepSeconds(0.4f);
        Assert.Equal(0f, _scene.Transition.Alpha);
    }

    [Fact]
    public void SteppingBackFromLevelOneStoresZeroButLoadsLevelOne()
    {
        _scene.Host.Step(2);

        Game.PreviousLevel();
        Assert.Equal(0, Prefs.GetInt("LevelSaving"));
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal("loaded 1", _events[^1]);
        Game.NextLevel();
        // Stepping on gives 2, not 1: it counts from the level that was loaded, not from the
        // stored zero.
        Assert.Equal(2, Prefs.GetInt("LevelSaving"));
    }

    [Fact]
    public void ATransitionWithNoEndActionStillFadesInAndOut()
    {
        _scene.Host.Step(2);
        _scene.Host.StepSeconds(0.5f);

        // A null action is allowed; the fade must still run both ways and switch the cover off at
        // the end.
        _scene.Transition.DoTransition(null);
        _scene.Host.StepSeconds(0.35f);
        Assert.True(_scene.Transition.Alpha > 0.95f);
        _scene.Host.StepSeconds(0.4f);

        Assert.Equal(0f, _scene.Transition.Alpha);
        Assert.False(_scene.Cover.SceneObject.ActiveSelf);
        // Only the alpha is faded, so the cover keeps its own colour for the next transition.
        Assert.Equal(Color.FromHex("#1B2A3A").WithAlpha(0), _scene.Cover.Color);
    }
}
