using Turnball.Engine.Mathx;
using Turnball.Engine.Storage;
using Turnball.Game.Core;

namespace Turnball.Game.Tests.Core;

[Collection("World")]
public sealed class GameManagerTests : IDisposable
{
    private readonly ManagersScene _scene = new();
    private readonly List<string> _events = new();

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
    public void First_start_with_an_empty_store_loads_level_one_behind_the_fading_cover()
    {
        Assert.Equal(0, Game.CurrentLevel);

        _scene.Host.Step();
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
    public void Completing_a_level_stores_the_next_number_at_once_and_opens_the_win_popup()
    {
        Prefs.SetInt("LevelSaving", 4);
        _scene.Host.Step(2);

        Game.LevelCompleted();

        Assert.Equal(5, Prefs.GetInt("LevelSaving"));
        Assert.Equal(["open Popup_LevelWin"], _scene.Popups.Calls);
        Assert.Equal("completed", _events[^1]);
    }

    [Fact]
    public void The_continue_offer_comes_once_per_level_load()
    {
        _scene.Host.Step(2);

        Game.LevelFailed(true);
        Game.LevelFailed(true);

        Assert.Equal(
            ["open Popup_LevelFailedWithContinue", "close Popup_LevelFailedWithContinue", "open Popup_LevelFailed"],
            _scene.Popups.Calls);
        Assert.Equal(2, _events.Count(e => e == "failed"));

        // The next load re-arms it.
        Game.LoadLevel();
        _scene.Host.StepSeconds(0.8f);
        _scene.Popups.Calls.Clear();
        Game.LevelFailed(true);
        Assert.Equal(["open Popup_LevelFailedWithContinue"], _scene.Popups.Calls);
    }

    [Fact]
    public void A_failure_after_a_continue_opens_the_failure_popup()
    {
        _scene.Host.Step(2);

        Game.LevelContinued();
        Game.LevelFailed(true);

        Assert.Equal(["close Popup_LevelFailedWithContinue", "open Popup_LevelFailed"], _scene.Popups.Calls);
    }

    [Fact]
    public void Play_starts_after_the_countdown_in_real_time()
    {
        _scene.Host.Step(2);
        Engine.Core.Time.TimeScale = 0;

        Game.OnBeforeLevelPlay();
        _scene.Host.StepSeconds(0.9f);
        Assert.DoesNotContain("play", _events);
        _scene.Host.StepSeconds(0.2f);

        Assert.Single(_events, "play");
    }

    [Fact]
    public void Disabling_the_manager_during_the_countdown_means_no_play()
    {
        _scene.Host.Step(2);

        Game.OnBeforeLevelPlay();
        Game.OnBeforeLevelPlay();
        _scene.Host.StepSeconds(0.5f);
        Game.Enabled = false;
        _scene.Host.StepSeconds(2f);

        Assert.DoesNotContain("play", _events);
    }

    [Fact]
    public void A_level_load_resets_under_the_opaque_cover_and_announces_the_stored_level_a_frame_later()
    {
        _scene.Host.Step(2);
        _scene.Host.StepSeconds(0.5f);
        _events.Clear();
        Prefs.SetInt("LevelSaving", 7);

        Game.LoadLevel();
        _scene.Host.StepSeconds(0.3f);
        Assert.Empty(_events);
        _scene.Host.RunUntil(() => _events.Count > 0, 10);

        Assert.Equal(["reset"], _events);
        Assert.True(_scene.Transition.Alpha > 0.95f);
        _scene.Host.Step();
        Assert.Equal(["reset", "loaded 7"], _events);
        _scene.Host.StepSeconds(0.4f);
        Assert.Equal(0f, _scene.Transition.Alpha);
    }

    [Fact]
    public void Stepping_back_from_level_one_stores_zero_but_loads_level_one()
    {
        _scene.Host.Step(2);

        Game.PreviousLevel();
        Assert.Equal(0, Prefs.GetInt("LevelSaving"));
        _scene.Host.StepSeconds(0.5f);

        Assert.Equal("loaded 1", _events[^1]);
        Game.NextLevel();
        Assert.Equal(2, Prefs.GetInt("LevelSaving"));
    }

    [Fact]
    public void A_transition_with_no_end_action_still_fades_in_and_out()
    {
        _scene.Host.Step(2);
        _scene.Host.StepSeconds(0.5f);

        _scene.Transition.DoTransition(null);
        _scene.Host.StepSeconds(0.35f);
        Assert.True(_scene.Transition.Alpha > 0.95f);
        _scene.Host.StepSeconds(0.4f);

        Assert.Equal(0f, _scene.Transition.Alpha);
        Assert.False(_scene.Cover.SceneObject.ActiveSelf);
        Assert.Equal(Color.FromHex("#1B2A3A").WithAlpha(0), _scene.Cover.Color);
    }
}
