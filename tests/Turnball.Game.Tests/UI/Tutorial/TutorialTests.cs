/*
 * Drives the tutorial overlay through the game: when it appears, how its hand and line move, and
 * what hides it. Each test calls Build with a level number first, since every helper reads the
 * _game it creates, and usually StartMatch next, which brings the overlay up. Hand positions are
 * compared in screen pixels, with world points projected through the main camera by Screen. Hiding
 * is judged by three signs: the holder is inactive, the line has no points and no tween runs on
 * the hand.
 */
using System.Numerics;
using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Engine.Storage;
using Turnball.Engine.Tweening;
using Turnball.Game.Core;
using Turnball.Game.Tests.UI.Settings;

namespace Turnball.Game.Tests.UI.Tutorial;

/// <summary>The tutorial overlay on the shipped levels (1 and 2 teach the first shots).</summary>
[Collection("World")]
public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// Set by Build, not by a constructor, because the saved level differs from test to test.
    /// </summary>
    private GameScreens _game = null!;

    /// <summary>
    /// The null check covers a test that fails before Build has assigned the game.
    /// </summary>
    public void Dispose() => _game?.Dispose();

    private Turnball.Game.UI.Tutorial.Tutorial Tutorial => _game.Find<Turnball.Game.UI.Tutorial.Tutorial>();

    private bool Shown => Tutorial._holder!.ActiveSelf;

    private Vector2 HandOnScreen => Tutorial._hand!.ScreenPosition;

    /// <summary>
    /// The level is written to the preferences in the callback handed to GameScreens, so the game
    /// comes up on that level.
    /// </summary>
    private void Build(int level) => _game = new GameScreens(() => Prefs.SetInt("LevelSaving", level));

    /// <summary>A press on the open pitch, away from every button (beside the start card, whose middle holds a tile).</summary>
    private void PressPitch() => _game.TapAt(new Vector2(20f, 620f));

    /// <summary>
    /// Drops the depth that WorldToScreenPoint returns, leaving pixels comparable with
    /// HandOnScreen.
    /// </summary>
    private static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void ShowsOnlyOnATutorialLevelOnceItHasStarted(int level, bool shown)
    {
        Build(level);
        Assert.False(Shown);

        _game.StartMatch();
        _game.Host.StepSeconds(0.3f);

        Assert.Equal(shown, Shown);
        Assert.Equal(shown, Tutorial.IsShowing);
        // A visible line has two points, the drag start and the spot under the hand; a hidden one
        // has none.
        Assert.Equal(shown ? 2 : 0, Tutorial.line!.PositionCount);
        if (shown)
        {
            Assert.False(string.IsNullOrEmpty(Tutorial._tutorText!.Value));
        }
    }

    [Fact]
    public void APressBeforeTheStartChangesNothingAndTheFirstPressAfterItHidesTheTutorial()
    {
        Build(1);
        // This press comes before the match starts and must not count as the one that dismisses
        // the tutorial.
        PressPitch();
        _game.StartMatch();
        _game.Host.StepSeconds(0.3f);
        Assert.True(Shown);

        PressPitch();

        Assert.False(Shown);
        Assert.Equal(0, Tutorial.line!.PositionCount);
        Assert.False(Tweens.IsTweening(Tutorial._hand!.Transform));
    }

    [Fact]
    public void TheHandRunsFromTheFootballerAlongThePullBackWithTheLineFollowingIt()
    {
        Build(1);
        _game.StartMatch();
        // The step is looked up by the level's own NumbTutor, not by the level number.
        var step = Tutorial._pointsTutor[LevelManager.Instance.CurrentLevel!.NumbTutor];
        var start = Screen(step.startPoint!.Transform.Position);
        var end = Screen(step.pointsPath![^1].Transform.Position);
        Assert.True(Vector2.Distance(start, HandOnScreen) < 1f);

        _game.Host.StepSeconds(step.duration * 0.5f);
        var hand = HandOnScreen;
        // Halfway through the run the hand must be clear of both ends by over 5 pixels, which
        // rules out a hand that stands still or jumps to the end.
        Assert.True(Vector2.Distance(start, hand) > 5f && Vector2.Distance(end, hand) > 5f, $"hand at {hand}, path {start} to {end}");

        // The line starts at the drag start and ends on the pitch right under the hand.
        var line = Tutorial.line!;
        // The line keeps the start point's X and Z, while _linePosZ supplies the Y coordinate.
        var from = step.startPoint.Transform.Position;
        Assert.Equal(new Vector3(from.X, Tutorial._linePosZ, from.Z), line.GetPosition(0));
        Assert.True(Vector2.Distance(hand, Screen(line.GetPosition(1))) < 1f);

        // Endless: after a full run it starts over from the footballer.
        _game.Host.StepSeconds(step.duration * 0.5f);
        _game.Host.Step();
        // The extra frame has moved the hand a little past the restart, so anything within a tenth
        // of the path from the footballer passes.
        Assert.True(Vector2.Distance(start, HandOnScreen) < Vector2.Distance(start, end) * 0.1f, $"hand at {HandOnScreen}, path {start} to {end}");
        Assert.True(Tutorial.IsShowing);
    }

    [Fact]
    public void ASecondLevelStartRestartsTheHandAndOnePressStillStopsEveryMotion()
    {
        Build(1);
        _game.StartMatch();
        var start = HandOnScreen;
        _game.Host.StepSeconds(0.7f);

        // Starts the level again while the first hand motion is still running; a motion left over
        // from it would survive the single press below.
        _game.Find<GameManager>().StartLevel();
        Assert.True(Vector2.Distance(start, HandOnScreen) < 1f);

        PressPitch();
        _game.Host.StepSeconds(0.5f);
        Assert.False(Tweens.IsTweening(Tutorial._hand!.Transform));
        Assert.False(Shown);
    }

    [Fact]
    public void LeavingATutorialLevelThroughTheSettingsShowsNoHandOverTheFreshStartPopup()
    {
        Build(1);
        _game.StartMatch();
        PressPitch();
        _game.Tap(_game.Hud, "Button_Settings");
        _game.Host.StepSeconds(0.6f);

        var settings = _game.Find<Turnball.Game.UI.Settings.Popup_Settings>();
        _game.Tap(settings, "GotoMainMenu");
        // The confirmation is answered only if it came up, so the test holds with or without it.
        if (settings.m_LeaveConfirm is { ActiveInHierarchy: true })
        {
            _game.Tap(settings, "Button_Yes");
        }
        _game.Host.StepSeconds(1.5f);

        Assert.True(_game.Start.IsShown);
        Assert.False(Shown);
        // The overlay was held back only for the start popup: starting the match again brings it
        // up.
        _game.StartMatch();
        Assert.True(Shown);
    }

    [Fact]
    public void AimedAndPlayedFromTheKeyboardTheTurnHidesTheTutorial()
    {
        Build(1);
        _game.StartMatch();
        _game.Host.StepSeconds(0.3f);
        // Aiming with Tab leaves the tutorial up; only playing the turn with Enter hides it.
        Press(Key.Tab);
        Assert.True(Shown);

        Press(Key.Enter);

        Assert.False(Shown);
        Assert.Equal(0, Tutorial.line!.PositionCount);
        Assert.False(Tweens.IsTweening(Tutorial._hand!.Transform));
    }

    /// <summary>
    /// Flushes the queued key before returning, so callers can check its effect on the next line.
    /// </summary>
    private void Press(Key key)
    {
        _game.Host.QueueInput(i => i.TapKey(key));
        _game.Host.FlushInput();
    }

    [Fact]
    public void AWonTutorialLevelNeverShowsItAgain()
    {
        Build(1);
        _game.StartMatch();
        PressPitch();

        _game.Find<GameManager>().LevelCompleted();
        // The win is remembered in the preferences, and the next level start must respect that.
        Assert.Equal(1, Prefs.GetInt("Level01Tutor"));
        _game.Find<GameManager>().StartLevel();
        Assert.False(Shown);
    }
}
