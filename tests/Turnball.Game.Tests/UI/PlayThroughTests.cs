/*
 * Sits through several levels on a headless host and checks after a load that nothing of the old
 * match is left over. StartMatch, Aim, TapPlayTurn and PlayATurn drive a match by input, tests end
 * it through GameManager or by leaving, and AssertFreshStart then waits for the new start popup
 * and inspects wallet, power-ups and turn state. Sound goes to a recording device, the log is
 * captured from construction on, and two counters fed by GameManager events tell how many levels
 * were loaded and turns launched.
 */
using System.Numerics;
using Turnball.Content;
using Turnball.Engine.Audio;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Busters;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;
using Turnball.Game.UI.Settings;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.UI;

/// <summary>
/// Several levels in a row, as a player sits through them: real taps and drags on the shipped screens, the
/// match's end given by the game's own rule calls, and after every level a look at what it left behind.
/// </summary>
[Collection("World")]
public sealed class PlayThroughTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Speakers _speakers = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so messages from building the scene are
    /// captured as well.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();
    private int _loads;
    private int _plays;

    public PlayThroughTests()
    {
        // Set before the scene is built, so the recording device is already there for the first
        // sound.
        _host.World.SetService<ISoundDevice>(_speakers);
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Seed = 9 });
        GameManager.onGameReset += () => _loads++;
        GameManager.onLevelPlay += () => _plays++;
        Assert.True(_host.RunUntil(() => Start.IsShown, 120), "the start popup never opened");
        _host.StepSeconds(0.5f);
        // Loads up to the first start popup are not the tests' own; from here the counter holds
        // what a test causes.
        _loads = 0;
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Searches the scene again on each call, inactive objects included, so the properties built on
    /// it follow a level load and also reach closed popups.
    /// </summary>
    private T Find<T>()
        where T : class => _host.World.FindFirstComponent<T>(includeInactive: true)!;

    private Popup_LevelStart Start => Find<Popup_LevelStart>();

    private Popup_Game InGame => Find<Popup_Game>();

    private Popup_LevelWin Win => Find<Popup_LevelWin>();

    private Popup_LevelFailed Failed => Find<Popup_LevelFailed>();

    private CollectableWallet Wallet => Find<CollectableWallet>();

    private BusterInfoHolder Tips => Find<BusterInfoHolder>();

    private static Level Current => LevelManager.Instance.CurrentLevel!;

    private static BusterGiftSpawner Spawner => Current.busterGiftSpawner!;

    private static BusterActionManager Actions => Spawner.GetComponent<BusterActionManager>()!;

    private SceneObject StartTurn => Child(InGame, "ButtonTapToStart");

    /// <summary>
    /// Counts recorded clips by name against the default button sound; callers compare two
    /// readings, as the total keeps growing.
    /// </summary>
    private int Clicks => _speakers.OneShots.Count(c => c == UiConfig.Audio.UiButtonDefaultSound?.Name);

    private static SceneObject Child(Component owner, string name) =>
        owner.SceneObject.FindDeepChild(name) ?? throw new InvalidOperationException($"{owner.SceneObject.Name} has no {name}");

    private void Tap(SceneObject widget)
    {
        Assert.True(widget.ActiveInHierarchy, widget.Name + " is not on screen");
        _host.QueueTap(widget.GetComponent<WidgetRect>()!.ScreenRect.Center);
        _host.FlushInput();
    }

    private void Tap(Component owner, string child) => Tap(Child(owner, child));

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void StartMatch()
    {
        Tap(Start, "TapToPlay");
        Assert.True(_host.RunUntil(() => InGame.IsShown && !Start.IsShown, 120), "the match did not start");
        _host.Step(2);
    }

    /// <summary>Pulls the first footballer back from the ball, as in a first turn.</summary>
    private void Aim()
    {
        var footballer = Current.footBallerPlayer[0];
        var ball = Current.GetComponentInChildren<SoftBall>()!;
        var from = footballer.Transform.Position;
        // The direction to the ball is flattened and normalised, then the drag ends 3 units on the
        // far side of the footballer, which sends the shot toward the ball.
        var dir = Vector3.Normalize(new Vector3(ball.Transform.Position.X - from.X, 0f, ball.Transform.Position.Z - from.Z));
        _host.QueueDrag(ScreenOf(from + new Vector3(0f, 0.7f, 0f)), ScreenOf(new Vector3(from.X, 0f, from.Z) - (dir * 3f)), 10);
        _host.FlushInput();
        _host.Step(2);
    }

    /// <summary>Taps PLAY TURN and checks that the button still presses down and clicks, whatever level this is.</summary>
    private void TapPlayTurn()
    {
        var face = Child(InGame, "ButtonTapToStart").FindDeepChild("BackgroundButton")!.GetComponent<WidgetRect>()!;
        var rest = face.AnchoredPosition;
        var clicks = Clicks;
        Tap(StartTurn);
        Assert.Equal(clicks + 1, Clicks);
        _host.StepSeconds(0.15f);
        Assert.True(face.AnchoredPosition != rest, "PLAY TURN did not press down");
    }

    private void PlayATurn()
    {
        Aim();
        TapPlayTurn();
        // A turn is over when its button returns or a result popup opens; 60 * 20 frames are
        // twenty simulated seconds.
        Assert.True(_host.RunUntil(() => StartTurn.ActiveInHierarchy || Win.IsShown || Failed.IsShown, 60 * 20), "the turn never ended");
        _host.Step(2);
    }

    /// <summary>The settings' LEAVE MATCH, with its confirmation where there is one.</summary>
    private void LeaveMatch()
    {
        Tap(Find<HudManager>(), "Button_Settings");
        var settings = Find<Popup_Settings>();
        Assert.True(_host.RunUntil(() => settings.IsShown, 60));
        _host.StepSeconds(0.1f);
        Tap(settings, "GotoMainMenu");
        // The question is answered if it is there and showing; otherwise the first tap has already
        // left the match.
        if (settings.SceneObject.FindDeepChild("Button_Yes") is { ActiveInHierarchy: true } yes)
        {
            Tap(yes);
        }
    }

    /// <summary>What every level must come up with: its start popup, the wallet, nothing held, waiting or open.</summary>
    private void AssertFreshStart(int coins)
    {
        // Coins may still be flying in, so the wait includes the label reaching the expected
        // amount, for up to six seconds.
        Assert.True(_host.RunUntil(() => Start.IsShown && !InGame.IsShown && Wallet.DisplayedAmount == coins, 60 * 6), $"no fresh start popup (coins shown {Wallet.DisplayedAmount} of {coins})");
        _host.StepSeconds(0.5f);
        // Half a second later the popup must still be up and its button usable, so one that
        // flashes by does not pass.
        Assert.True(Start.IsShown && Start.m_TapToStart!.Interactable);
        Assert.True(Wallet.m_Visual!.ActiveInHierarchy, "the wallet is hidden on the start popup");
        Assert.Equal(coins, Prefs.GetInt("Coin"));
        Assert.Equal(BusterAction.None, Spawner.CurrentAction);
        Assert.Null(Actions.CurrentBusterAction);
        Assert.False(Tips.IsOpen, "a tip card is still open");
        Assert.False(Current.IsCheckingStop, "a turn is running");
        Assert.False(GameManager.Instance.IsStartOfPlayPending, "a start of play is pending");
    }

    /// <summary>
    /// Looks at error entries alone; a warning does not fail a test.
    /// </summary>
    private void AssertNoErrors() => Assert.Empty(_log.Messages(LogLevel.Error));

    [Fact]
    public void ThreeLevelsInARowEachStartFreshAndTheCoinsAddUp()
    {
        var coins = Prefs.GetInt("Coin");
        var first = GameManager.Instance.CurrentLevel;

        // Level one: a ghost power-up started and left waiting for its tap, its card open, then a win.
        StartMatch();
        Spawner.GiveBuster(BusterAction.GhostPlayer);
        PlayATurn();

        // A gift picked up on the way may have replaced it; the button shows for whatever is held.
        Spawner.GiveBuster(BusterAction.GhostPlayer);
        Tap(InGame, "BusterButton");
        Assert.True(Tips.IsOpen);
        // The ghost power-up needs a tap on a footballer, so after the button it must be waiting.
        Assert.NotNull(Actions.CurrentBusterAction);
        // Ends the match by rule call while the power-up still waits, the leftover that the fresh
        // start must not show.
        GameManager.Instance.LevelCompleted();
        _host.StepSeconds(0.7f);
        Tap(Win, "Button_Next");
        coins += Popup_LevelWin.Reward;
        AssertFreshStart(coins);
        Assert.Equal(first + 1, GameManager.Instance.CurrentLevel);

        // Level two: a win taken doubled where the doubled claim is offered.
        StartMatch();
        PlayATurn();
        GameManager.Instance.LevelCompleted();
        _host.StepSeconds(0.7f);
        var claim = Child(Win, "Button_x2Claim");
        // The doubled claim may be hidden or disabled, so the test takes what is offered and
        // expects two rewards or one to match.
        var doubled = claim.ActiveInHierarchy && claim.GetComponent<ButtonUI>()!.Interactable;
        Tap(doubled ? claim : Child(Win, "Button_Next"));
        coins += doubled ? 2 * Popup_LevelWin.Reward : Popup_LevelWin.Reward;
        AssertFreshStart(coins);
        Assert.Equal(first + 2, GameManager.Instance.CurrentLevel);

        // Level three: a loss, tried again.
        StartMatch();
        PlayATurn();
        GameManager.Instance.LevelFailed(false);
        _host.StepSeconds(0.7f);
        Tap(Failed, "ButtonRestart");
        coins += Popup_LevelFailed.Reward;
        AssertFreshStart(coins);
        Assert.Equal(first + 2, GameManager.Instance.CurrentLevel);

        // And it still plays.
        StartMatch();
        PlayATurn();
        // One load for each of the two wins and one for the restart.
        Assert.Equal(3, _loads);
        AssertNoErrors();
    }

    public enum Moment
    {
        /// <summary>
        /// The turn was tapped but has not launched: _plays is still 0.
        /// </summary>
        RightAfterPlayTurn,
        /// <summary>
        /// The launch has happened and the pieces are being watched until they stop.
        /// </summary>
        DuringTheTurn,
        /// <summary>
        /// The win's reward is stored while the wallet label still counts up to it.
        /// </summary>
        DuringTheCoinFlight,
    }

    [Theory]
    [InlineData(Moment.RightAfterPlayTurn)]
    [InlineData(Moment.DuringTheTurn)]
    [InlineData(Moment.DuringTheCoinFlight)]
    public void LeavingTheMatchAtAnyMomentGivesOneFreshStartPopupAndNoTurn(Moment moment)
    {
        var coins = Prefs.GetInt("Coin");
        var level = GameManager.Instance.CurrentLevel;
        StartMatch();
        Aim();
        TapPlayTurn();
        switch (moment)
        {
            case Moment.RightAfterPlayTurn:
                // Within the second between the tap and the launch.
                Assert.Equal(0, _plays);
                LeaveMatch();
                break;
            case Moment.DuringTheTurn:
                // Waits for the launch itself, then a little longer, so the match is left with the
                // turn running.
                Assert.True(_host.RunUntil(() => _plays == 1, 120));
                _host.StepSeconds(0.2f);
                Assert.True(Current.IsCheckingStop);
                LeaveMatch();
                break;
            default:
                Assert.True(_host.RunUntil(() => StartTurn.ActiveInHierarchy || Win.IsShown || Failed.IsShown, 60 * 20));
                GameManager.Instance.LevelCompleted();
                _host.StepSeconds(0.7f);
                Tap(Win, "Button_Next");
                // The label and the wallet's amount differ as long as coins are in flight.
                Assert.True(_host.RunUntil(() => Wallet.DisplayedAmount != Wallet.Amount, 60), "no coins in flight");
                // The reward counts in full although the load cuts the flight short, and the win
                // has already raised the level.
                coins += Popup_LevelWin.Reward;
                level++;

                // What LEAVE MATCH does; the result popup itself offers no way to it.
                GameManager.Instance.LoadLevel();
                break;
        }

        // One level load, and nothing launched or loaded behind the new start popup later on.
        AssertFreshStart(coins);
        // Longer than the second between tap and launch, so a launch left pending would show up in
        // _plays.
        _host.StepSeconds(3f);
        Assert.True(Start.IsShown, "the start popup went away by itself");
        // In the coin flight case both Next and LoadLevel ask for a level; still just one load may
        // be counted.
        Assert.Equal(1, _loads);
        Assert.Equal(moment == Moment.RightAfterPlayTurn ? 0 : 1, _plays);
        Assert.Equal(level, GameManager.Instance.CurrentLevel);
        AssertFreshStart(coins);
        AssertNoErrors();
    }

    /// <summary>After a turn, with <paramref name="action"/> held, taps the power-up button.</summary>
    private void UsePowerUp(BusterAction action)
    {
        Spawner.GiveBuster(action);
        PlayATurn();
        Spawner.GiveBuster(action);
        Tap(InGame, "BusterButton");
    }

    /// <summary>
    /// Queues the tap without playing it; the caller has to flush. The 0.5 upward aims at the
    /// piece's body.
    /// </summary>
    private void TapOn(Component piece) => _host.QueueTap(ScreenOf(piece.Transform.Position + new Vector3(0f, 0.5f, 0f)));

    [Fact]
    public void APowerUpLeftWaitingForItsTapIsDroppedByAReload()
    {
        StartMatch();
        UsePowerUp(BusterAction.GhostPlayer);
        Assert.NotNull(Actions.CurrentBusterAction);
        LeaveMatch();
        AssertFreshStart(Prefs.GetInt("Coin"));

        StartMatch();
        // Taken after the reload, so it belongs to the new level; with the old power-up still
        // waiting, the tap below would turn him into a ghost.
        var footballer = Current.footBallerPlayer[0];
        TapOn(footballer);
        _host.FlushInput();
        _host.Step(3);
        Assert.False(footballer.GetComponent<Ghost>()!.IsGhost, "a power-up acted that nobody held");
        AssertNoErrors();
    }

    /// <summary>
    /// Three ways for a card to go: the ghost acts on a tap, the big ball as soon as its button is
    /// tapped, and playing the turn closes the card with the ghost unused.
    /// </summary>
    [Theory]
    [InlineData(BusterAction.GhostPlayer, "tap")]
    [InlineData(BusterAction.BigBall, "at once")]
    [InlineData(BusterAction.GhostPlayer, "play turn")]
    public void TheTipCardClosesOnceThePowerUpHasActedAndTapsOnThePitchStillReachIt(BusterAction action, string how)
    {
        StartMatch();
        UsePowerUp(action);
        Assert.True(Tips.IsOpen);
        var footballer = Current.footBallerPlayer[0];
        switch (how)
        {
            case "tap":
                // The card is up; the footballer on the pitch still takes the power-up's tap.
                TapOn(footballer);
                _host.FlushInput();
                _host.Step(2);
                Assert.True(footballer.GetComponent<Ghost>()!.IsGhost);
                Assert.Null(Actions.CurrentBusterAction);
                break;
            case "at once":
                Assert.Null(Actions.CurrentBusterAction);
                break;
            default:
                Aim();
                Tap(StartTurn);
                // One frame is allowed here: the card must not stay for its reading time.
                _host.Step(1);
                Assert.False(Tips.IsOpen, "the card stayed into the turn");
                break;
        }

        // Up long enough to be read, then gone by itself.
        _host.StepSeconds(BusterInfoHolder.ReadingSeconds + 0.2f);
        Assert.False(Tips.IsOpen, "the card outlived its power-up");
        AssertNoErrors();
    }

    /// <summary>
    /// 0.05 s is three frames, so the list is closed when it has barely opened; 0.6 s gives it time
    /// to settle first.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.6f)]
    public void ClosingThePowerUpListBringsBackAUsableStartPopupWithTheWallet(float after)
    {
        var list = Find<Popup_BonusInfo>();
        Tap(Start, "BusterInfo");
        Assert.True(list.IsShown);
        _host.StepSeconds(after);
        Tap(list, "CrossButton");
        _host.StepSeconds(0.6f);

        Assert.True(Start.IsShown, "no start popup after the list");
        Assert.False(list.IsShown);
        Assert.True(Wallet.m_Visual!.ActiveInHierarchy, "the wallet is hidden on the start popup");
        StartMatch();
        AssertNoErrors();
    }

    [Fact]
    public void ASecondLevelLoadDuringOneIsDroppedAndAGoalAfterLeavingEndsNothing()
    {
        var level = GameManager.Instance.CurrentLevel;
        StartMatch();
        GameManager.Instance.LoadLevel();
        _host.StepSeconds(0.1f);
        // Comes 0.1 s after the first call, while that load is still running, so it must be
        // dropped.
        GameManager.Instance.LoadLevel();

        // A goal reaching the target while the cover closes: the match was left, nothing is won.
        GameManager.Instance.LevelCompleted();
        AssertFreshStart(Prefs.GetInt("Coin"));
        _host.StepSeconds(2f);
        Assert.Equal(1, _loads);
        Assert.False(Win.IsShown);
        // LevelCompleted came after the match was left, so the level number must not have moved
        // on.
        Assert.Equal(level, GameManager.Instance.CurrentLevel);
        Assert.True(_log.ContainsText("already under way"));
        AssertNoErrors();
    }

    [Fact]
    public void MovingThePowerSliderAfterTheAimedFootballerWentToTheCentreChangesNothing()
    {
        // Aimed first, then the power-up moves that very footballer to the centre.
        StartMatch();
        Spawner.GiveBuster(BusterAction.MovePlayerCenter);
        PlayATurn();
        var footballer = Current.footBallerPlayer[0];
        // Aiming stores a shot and brings up the slider, the two things that the move to the
        // centre must undo.
        Aim();
        var slider = Find<SliderColorChange>();
        Assert.True(slider.SceneObject.ActiveInHierarchy);
        Spawner.GiveBuster(BusterAction.MovePlayerCenter);
        Tap(InGame, "BusterButton");

        TapOn(footballer);
        _host.FlushInput();
        _host.Step(3);
        Assert.Null(Actions.CurrentBusterAction);
        Assert.False(slider.SceneObject.ActiveInHierarchy, "the slider stayed for a footballer that was reset");
        Assert.Equal(Vector3.Zero, footballer.ForceVector);

        // Set from code, because a hidden slider cannot be dragged; a slider still tied to the
        // footballer would give him a new shot here.
        slider.slider!.Value = slider.slider.MaxValue * 0.5f;
        _host.Step(2);
        Assert.Equal(Vector3.Zero, footballer.ForceVector);
        AssertNoErrors();
    }

    [Fact]
    public void TheSceneHoldsItsCameraManagerWithTheMainCamera()
    {
        var holder = Find<CameraManager>();
        Assert.NotNull(holder);
        Assert.Same(Camera.Main, holder.MainCamera);
    }

    /// <summary>
    /// Keeps the names of one-shot clips for Clicks; sounds played through a SoundSource are
    /// ignored, so a click played that way would not be counted.
    /// </summary>
    private sealed class Speakers : ISoundDevice
    {
        public List<string> OneShots { get; } = new();

        public void Play(SoundSource source)
        {
        }

        public void Stop(SoundSource source)
        {
        }

        public void Refresh(SoundSource source)
        {
        }

        public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add(clip.Name);
    }
}
