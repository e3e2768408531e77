/*
 * Checks what each key does on the real screens: pressing the main button, closing what is on top,
 * picking and aiming footballers, muting, and the key list in the settings. Each test starts from
 * a fresh level 3 game, sends keys or wheel scrolls through Press and Wheel, and reads the result
 * from the screens, the stored shots or the preferences. Most aiming tests first call
 * StartWithEnter and then TabAndAim, because a footballer that is merely picked holds no shot to
 * measure. ScreenTurn and PitchAngle turn two stored shots into an angle, and Speakers records the
 * clicks that were played.
 */
using System.Numerics;
using Turnball.Content.Levels;
using Turnball.Engine.Audio;
using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Input;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.Tests.Busters;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;
using Turnball.Game.UI.Continue;
using Turnball.Game.UI.Settings;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Input;

/// <summary>The game's keys on the real screens, fed as queued key presses through the input stack.</summary>
[Collection("World")]
public sealed class KeyBindingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces it with a game in another window size. The friend
    /// test disposes it early, so Dispose then runs a second time on the same object and has to
    /// tolerate that.
    /// </summary>
    private GameScreens _game;
    private readonly Speakers _speakers = new();

    public KeyBindingsTests()
    {
        _game = new GameScreens(level: 3);
        // The sound device belongs to this game's world, so a test that builds a new game has to
        // register it again.
        _game.Host.World.SetService<ISoundDevice>(_speakers);
    }

    public void Dispose() => _game.Dispose();

    private FootBallerForce Aim => _game.Find<FootBallerForce>();

    private Popup_Settings Settings => _game.Find<Popup_Settings>();

    private static Level Current => LevelManager.Instance.CurrentLevel!;

    /// <summary>
    /// The power shown on the slider, in the same units as FootBallerForce.MaxStrength, not as a
    /// share from 0 to 1.
    /// </summary>
    private float Slider => Aim._powerSlider!.slider!.Value;

    /// <summary>
    /// A running total since the game was built, so tests compare it with a count taken before the
    /// press.
    /// </summary>
    private int Clicks => _speakers.OneShots.Count(c => c == UiConfig.Audio.UiButtonDefaultSound?.Name);

    /// <summary>
    /// Shift goes down together with the tap and up in the next queued input; otherwise a shifted
    /// press would also change the step of the key after it.
    /// </summary>
    private void Press(Key key, bool shift = false)
    {
        _game.Host.QueueInput(i =>
        {
            i.SetKeyHeld(Key.LeftShift, shift);
            i.TapKey(key);
        });
        _game.Host.QueueInput(i => i.SetKeyHeld(Key.LeftShift, false));
        _game.Host.FlushInput();
    }

    /// <summary>
    /// Notches may be fractions, as a touchpad sends them; negative ones lower the power.
    /// </summary>
    private void Wheel(float notches)
    {
        _game.Host.QueueInput(i => i.AddScroll(notches));
        _game.Host.FlushInput();
    }

    private void Wait(float seconds) => _game.Host.StepSeconds(seconds);

    /// <summary>Play pressed with a key: the in-game screen is up and the level has started.</summary>
    private void StartWithEnter()
    {
        Press(Key.Enter);
        Assert.True(_game.Host.RunUntil(() => _game.InGame.IsShown && !_game.Start.IsShown, 120), "Enter did not start the match");
        // The match gets half a second to run before a test sends its first key.
        Wait(0.5f);
    }

    /// <summary>The angle from a to b about the vertical, in degrees, anticlockwise on screen positive.</summary>
    private static float ScreenTurn(IAimable footballer, Vector3 a, Vector3 b)
    {
        var cam = Camera.Main!;
        var at = footballer.Transform.Position;
        var o = cam.WorldToScreenPoint(at);
        var sa = cam.WorldToScreenPoint(at + Flat(a));
        var sb = cam.WorldToScreenPoint(at + Flat(b));
        var va = new Vector2(sa.X - o.X, sa.Y - o.Y);
        var vb = new Vector2(sb.X - o.X, sb.Y - o.Y);
        // The screen decides the direction and the pitch decides the size. With a pointing right
        // (1, 0) and b pointing up (0, 1) the product is 1, so anticlockwise comes out positive
        // whatever way the camera is turned.
        var sign = MathF.Sign((va.X * vb.Y) - (va.Y * vb.X));
        return sign * PitchAngle(a, b);
    }

    /// <summary>
    /// Unsigned, from 0 to 180 degrees, with height ignored. Both vectors need a part along the
    /// ground, or the result is NaN.
    /// </summary>
    private static float PitchAngle(Vector3 a, Vector3 b)
    {
        var fa = Flat(a);
        var fb = Flat(b);
        return MathF.Atan2(Vector3.Cross(fa, fb).Length(), Vector3.Dot(fa, fb)) * 180f / MathF.PI;
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void EnterOrSpacePressesPlayWithItsOwnPressAndClickAndThenPlayTurn(Key key)
    {
        var face = _game.Child(_game.Start, "TapToPlay").FindDeepChild("BackgroundButton")!.GetComponent<WidgetRect>()!;
        // The resting place of the button's face; a different position shortly after the key shows
        // that the button played its own press movement.
        var rest = face.AnchoredPosition;
        var clicks = Clicks;
        Press(key);
        Wait(0.1f);
        // Exactly one more click: the key must go through the button once, neither silently nor
        // twice.
        Assert.Equal(clicks + 1, Clicks);
        Assert.NotEqual(rest, face.AnchoredPosition);
        Assert.True(_game.Host.RunUntil(() => _game.InGame.IsShown && !_game.Start.IsShown, 120), "the key did not start the match");
        Wait(0.5f);

        var launched = false;
        // This event has to fire within the press itself, as the assertion follows without
        // stepping the game any further.
        GameManager.onLevelBeforePlay += () => launched = true;
        Press(key);
        Assert.True(launched, "the key did not press PLAY TURN");
        Assert.False(_game.Child(_game.InGame, "ButtonTapToStart").ActiveInHierarchy);

        // With no button on screen, Space hurries the running turn (and Enter does nothing).
        Assert.True(_game.Host.RunUntil(() => _game.Find<TurnFastForward>().CanHurry, 200));
        // Held rather than tapped, because hurrying lasts as long as the key is down: the release
        // below has to end it.
        _game.Host.QueueInput(i => i.SetKeyHeld(Key.Space, true));
        _game.Host.Step(2);
        Assert.True(_game.Find<TurnFastForward>().IsHurried);
        _game.Host.QueueInput(i => i.SetKeyHeld(Key.Space, false));
        _game.Host.Step(2);
        Assert.False(_game.Find<TurnFastForward>().IsHurried);
    }

    [Fact]
    public void EscapeOpensTheSettingsAsThePauseAndClosesWhatIsOnTopOneAtATime()
    {
        StartWithEnter();
        Press(Key.Escape);
        Assert.True(Settings.IsShown, "Escape did not open the settings during the match");
        Wait(0.6f);

        // The leave question first (answered NO: the match goes on), then the key list, then the screen.
        GameConfig.Instance!.Popup.leaveMatchAsksFirst = true;
        // With leaveMatchAsksFirst on, this tap raises the question instead of leaving, which
        // gives Escape a layer above the settings to close.
        _game.Tap(Settings, "GotoMainMenu");
        Assert.True(Settings.m_LeaveConfirm!.ActiveInHierarchy);
        Press(Key.Escape);
        Assert.False(Settings.m_LeaveConfirm.ActiveInHierarchy);
        Assert.True(Settings.IsShown);

        _game.Tap(Settings, "Button_Keys");
        Assert.True(Settings.m_KeysPanel!.IsOpen);
        Press(Key.Escape);
        Assert.False(Settings.m_KeysPanel.IsOpen);
        Assert.True(Settings.IsShown);

        Press(Key.Escape);
        Assert.True(_game.Host.RunUntil(() => !Settings.IsShown, 60), "Escape did not close the settings");
        Assert.True(_game.InGame.IsShown);
        Assert.True(_game.Hud.m_ButtonSettings!.SceneObject.ActiveInHierarchy);

        // Never a way out of the game: a second Escape is the pause again.
        Press(Key.Escape);
        Assert.True(Settings.IsShown);
    }

    [Fact]
    public void EscapeGoesBackFromThePowerUpListAndTheGoalChooserAndClosesTheTipCard()
    {
        // Escape has three different things to close here, one after the other, and the settings
        // must stay shut when it closes the chooser or the tip card.
        _game.Tap(_game.Start, "BusterInfo");
        var list = _game.Find<Popup_BonusInfo>();
        Assert.True(_game.Host.RunUntil(() => list.IsShown && !_game.Start.IsShown, 60));
        Press(Key.Escape);
        Assert.True(_game.Host.RunUntil(() => _game.Start.IsShown && !list.IsShown, 60), "Escape did not go back to the start popup");

        var chooser = _game.Start._dropdown!;
        chooser.Show();
        Press(Key.Escape);
        Assert.False(chooser.IsExpanded);
        // The Escape that closed the chooser must be used up by it and not open the settings as
        // well.
        Assert.False(Settings.IsShown);

        StartWithEnter();
        var tips = _game.Find<BusterInfoHolder>();
        tips.Enable(BusterAction.BigBall);
        Assert.True(tips.IsOpen);
        Press(Key.Escape);
        Assert.False(tips.IsOpen);
        Assert.False(Settings.IsShown);
    }

    [Fact]
    public void OnAResultScreenEnterTakesTheBiggestRewardAndEscapeDoesNothing()
    {
        StartWithEnter();
        // With one goal needed, the single goal event raised next wins the match without playing a
        // turn.
        GameConfig.Instance!.GamePlay.needScoreToWin = 1;
        GameManager.onGoal!(GoalGateType.Player);
        var win = _game.Find<Popup_LevelWin>();
        Assert.True(_game.Host.RunUntil(() => win.m_ButtonNextLevel!.Interactable, 120));

        Press(Key.Escape);
        Assert.False(Settings.IsShown);

        // Read before Enter, so that the rise can be compared with the reward: the bigger choice
        // pays twice Popup_LevelWin.Reward.
        var coins = Prefs.GetInt("Coin");
        Press(Key.Enter);
        Assert.True(_game.Host.RunUntil(() => _game.Start.IsShown && !win.IsShown, 60 * 8), "Enter did not take the reward");
        Assert.Equal(coins + (2 * Popup_LevelWin.Reward), Prefs.GetInt("Coin"));
    }

    /// <summary>Tab to the next footballer, then a key aim: Up arms it (at the ball, half power and a step), Down takes the step back.</summary>
    private void TabAndAim(bool shift = false)
    {
        // Tab alone leaves AimedShot at zero, which has no direction. The Up and Down that follow
        // leave a shot at the ball with the starting power, so the tests that use this can measure
        // a turn from it.
        Press(Key.Tab, shift);
        Press(Key.Up);
        Press(Key.Down);
    }

    [Fact]
    public void TabPicksEachFootballerInTurnWithoutArmingAndOnlyAKeyAimArmsIt()
    {
        StartWithEnter();
        var team = Current.footBallerPlayer;
        var first = team[0];
        var second = team[1];

        // Tab round the whole team and back: each is picked out, none holds a shot, the slider shows none.
        for (var i = 0; i < team.Count + 1; i++)
        {
            // One press more than there are footballers proves the wrap: in a team of three, i = 3
            // gives 3 % 3 = 0, the first one again.
            Press(Key.Tab);
            Assert.Same(team[i % team.Count], Aim.PickedPlayer);
            Assert.True(Aim.CanAimWithKeys);
            Assert.True(Aim._powerSlider!.SceneObject.ActiveInHierarchy);
            Assert.Equal(0f, Slider, 3);
        }

        foreach (var f in team)
        {
            Assert.Equal(Vector3.Zero, f.AimedShot);
        }

        // The slider alone does not arm a piece only picked out.
        Press(Key.Tab, shift: true);
        // Shift+Tab steps backwards, so from the first footballer it wraps round to another one
        // that is not armed yet.
        var picked = (FootBallPlayer)Aim.PickedPlayer!;
        Aim._powerSlider!.SetValue(FootBallerForce.MaxStrength * 0.5f);
        Assert.Equal(Vector3.Zero, picked.AimedShot);

        // A key aim arms it: at the ball, half power, and the key's step.
        while (!ReferenceEquals(Aim.PickedPlayer, first))
        {
            // Tab goes round the whole team, so this ends at the first footballer wherever the
            // pick stands now.
            Press(Key.Tab);
        }

        // Down as the very first aim both arms the piece and takes its step, so the power ends one
        // PowerStep below the starting share rather than at it.
        Press(Key.Down);
        var ball = Current.GetComponentInChildren<SoftBall>()!.Transform.Position;
        Assert.True(PitchAngle(first.AimedShot, ball - first.Transform.Position) < 0.5f, "the first key aim is not at the ball");
        Assert.Equal((FootBallerForce.MaxStrength * FootBallerForce.FirstAimShare) - FootBallerForce.PowerStep, Slider, 1f);
        var firstShot = first.AimedShot;

        // Tab on keeps it; Tab back shows it again.
        Press(Key.Tab);
        Assert.Same(second, Aim.PickedPlayer);
        // Being picked after an armed piece must not hand that piece's shot on.
        Assert.Equal(Vector3.Zero, second.AimedShot);
        Assert.Equal(firstShot, first.AimedShot);
        Press(Key.Tab, shift: true);
        Assert.Same(first, Aim.PickedPlayer);
        Assert.Equal(firstShot, first.AimedShot);
        Assert.Equal((FootBallerForce.MaxStrength * FootBallerForce.FirstAimShare) - FootBallerForce.PowerStep, Slider, 1f);

        // Played with only Tab pressed for the others: only the aimed one runs.
        Press(Key.Tab);
        // The turn starts while the second footballer is picked but holds no shot, so the run also
        // shows that a pick alone launches nothing.
        GameManager.Instance.OnBeforeLevelPlay();
        Wait(1.15f);
        Assert.True(first.Body!.Velocity.Length() > 0.5f, "the aimed footballer did not run");
        // Starts at 1 because the first footballer is the one that was aimed. The two limits leave
        // a gap: a runner is above 0.5, and one left standing is below 0.3.
        for (var i = 1; i < team.Count; i++)
        {
            Assert.True(team[i].Body!.Velocity.Length() < 0.3f, $"footballer {i} ran with no aim");
        }
    }

    [Theory]
    [InlineData(Key.Left, false, 1f)]
    [InlineData(Key.Left, true, 5f)]
    [InlineData(Key.Right, false, -1f)]
    [InlineData(Key.Right, true, -5f)]
    public void ArrowsTurnTheStoredShotByTheStepLeftBeingAnticlockwiseOnScreen(Key key, bool shift, float degrees)
    {
        StartWithEnter();
        TabAndAim();
        var footballer = Aim.PickedPlayer!;
        // Kept for both presses, so the second check measures the sum: 5 degrees after one shifted
        // Left, 10 after two.
        var before = footballer.AimedShot;
        var power = Slider;

        Press(key, shift);
        Assert.Equal(degrees, ScreenTurn(footballer, before, footballer.AimedShot), 0.02f);
        // Turning must leave the power alone, so the slider still shows the value from before the
        // press.
        Assert.Equal(power, Slider, 1f);

        Press(key, shift);
        Assert.Equal(2 * degrees, ScreenTurn(footballer, before, footballer.AimedShot), 0.02f);
    }

    [Theory]
    [InlineData(Key.Left, 3, 3f)]
    [InlineData(Key.Right, 2, -2f)]
    public void SeveralPressesOfAnArrowWithinOneFrameTurnTheAimOnceForEachPress(Key key, int presses, float degrees)
    {
        StartWithEnter();
        TabAndAim();
        var footballer = Aim.PickedPlayer!;
        var before = footballer.AimedShot;

        // The taps are queued as one input and so arrive in the same frame. Code that asked merely
        // whether the key went down would turn once: three Lefts must give 3 degrees, not 1.
        _game.Host.QueueInput(i =>
        {
            for (var n = 0; n < presses; n++)
            {
                i.TapKey(key);
            }
        });
        _game.Host.FlushInput();

        Assert.Equal(degrees, ScreenTurn(footballer, before, footballer.AimedShot), 0.02f);
    }

    [Theory]
    [InlineData(1280, 720, 0f)]
    [InlineData(540, 960, 180f)]
    public void ArrowsTurnTheShotTheSameWayOnScreenWhateverWayTheViewIsTurned(int width, int height, float turn)
    {
        // A wide window turns the view a quarter; 180 looks from behind the bots' goal.
        _game.Dispose();
        // Built anew because the window size is given at construction; the sound device has to be
        // registered again with the new world.
        _game = new GameScreens(width: width, height: height, level: 3);
        _game.Host.World.SetService<ISoundDevice>(_speakers);
        StartWithEnter();
        var fit = _game.Find<PitchCameraFit>();
        fit.Turn = turn;
        _game.Host.Step(1);
        // Guards the test itself: with an unturned view the checks below would pass without
        // proving anything about the camera.
        Assert.True(MathF.Abs(fit.Yaw) > 45f, $"the view is not turned (yaw {fit.Yaw})");

        TabAndAim();
        var footballer = Aim.PickedPlayer!;
        var before = footballer.AimedShot;
        Press(Key.Left);
        Assert.Equal(1f, ScreenTurn(footballer, before, footballer.AimedShot), 0.02f);
        Press(Key.Right, shift: true);
        // Still measured from the first shot: 1 degree left, then 5 right, gives 1 - 5 = -4.
        Assert.Equal(-4f, ScreenTurn(footballer, before, footballer.AimedShot), 0.02f);
    }

    [Fact]
    public void AgainstAFriendTabAndTheArrowsAimPlayerTwosOrangePiecesFromTheirEnd()
    {
        // The game from the constructor is closed before the other scene is built, so two worlds
        // are not alive at once.
        _game.Dispose();
        using var s = new BusterScene();
        s.PlayFriendTo(FriendStep.PlayerTwoAims);
        s.Host.StepSeconds(0.5f);
        // Stunned before the first Tab, so that the pick has to skip the first bot in the list.
        s.Bot(0).GetComponent<Stun>()!.SetStuned();
        var aim = s.Host.World.FindFirstComponent<FootBallerForce>()!;
        // Does what Press does, but on this scene's own host, since the game behind Press has been
        // disposed.
        void Tap(Key key, bool shift = false)
        {
            s.Host.QueueInput(i =>
            {
                i.SetKeyHeld(Key.LeftShift, shift);
                i.TapKey(key);
            });
            s.Host.QueueInput(i => i.SetKeyHeld(Key.LeftShift, false));
            s.Host.FlushInput();
        }

        // The stunned one is passed over; the player's own pieces are not player 2's to aim.
        Tap(Key.Tab);
        var piece = aim.PickedPlayer!;
        Assert.Same(s.Bot(1), piece);
        Tap(Key.Tab);
        // A second Tab lands on the same piece, because it is the one piece left that player 2 may
        // pick.
        Assert.Same(s.Bot(1), aim.PickedPlayer);

        // Up arms it, Down takes the step back: a stored shot to turn.
        Tap(Key.Up);
        Tap(Key.Down);
        var before = piece.AimedShot;
        Tap(Key.Left);
        Assert.Equal(1f, ScreenTurn(piece, before, piece.AimedShot), 0.02f);
        Tap(Key.Right, shift: true);
        Assert.Equal(-4f, ScreenTurn(piece, before, piece.AimedShot), 0.02f);
    }

    [Fact]
    public void UpDownAndTheWheelStepThePowerWithinItsRange()
    {
        StartWithEnter();
        TabAndAim();
        var footballer = Aim.PickedPlayer!;
        var direction = footballer.AimedShot;
        // The starting power; the checks below count steps up and down from it.
        var half = Slider;

        Press(Key.Up);
        Assert.Equal(half + FootBallerForce.PowerStep, Slider, 1f);
        // From one step above the start, two notches down lead to one step below it.
        Wheel(-2f);
        Assert.Equal(half - FootBallerForce.PowerStep, Slider, 1f);
        Assert.True(PitchAngle(direction, footballer.AimedShot) < 0.01f, "the power changed the direction");

        // A touchpad's small scrolls add up to one step.
        Wheel(0.5f);
        // Half a notch moves nothing yet but is remembered; the second half completes the step.
        Assert.Equal(half - FootBallerForce.PowerStep, Slider, 1f);
        Wheel(0.5f);
        Assert.Equal(half, Slider, 1f);

        // Two presses more than the full range has steps, so the power runs into its upper limit
        // and must stop there.
        for (var i = 0; i < FootBallerForce.PowerSteps + 2; i++)
        {
            Press(Key.Up);
        }

        Assert.Equal(FootBallerForce.MaxStrength, Slider, 1f);
        // The same overrun downwards: the power stops at one PowerStep, not at zero.
        for (var i = 0; i < FootBallerForce.PowerSteps + 2; i++)
        {
            Press(Key.Down);
        }

        // Never to nothing: a shot with no power would have no direction left to turn.
        Assert.Equal(FootBallerForce.PowerStep, Slider, 1f);
        Assert.True(PitchAngle(direction, footballer.AimedShot) < 0.01f);
    }

    [Fact]
    public void AKeyAimIsWhatADragToTheSamePointGives()
    {
        StartWithEnter();
        Press(Key.Tab);
        // Turned and then strengthened, so the aim compared is neither straight at the ball nor at
        // the starting power.
        Press(Key.Left, shift: true);
        Press(Key.Up);
        var footballer = Aim.PickedPlayer!;
        // These are copies of values, taken now because the drag below overwrites the shot, the
        // slider and the drawn path of the same footballer.
        var byKeys = (footballer.AimedShot, Slider, Line: footballer.drawPath!.FirstLine!.GetPosition(1), Arrow: footballer.drawPath.PointArrow!.Transform.Position);
        var point = Aim.LastPoint;

        // The same aim with the pointer: pressed on the footballer, dragged to the point, released.
        var cam = Camera.Main!;
        // The pointer is pressed a little above the footballer's position rather than exactly on
        // it.
        var from = cam.WorldToScreenPoint(footballer.Transform.Position + new Vector3(0f, 0.7f, 0f));
        var to = cam.WorldToScreenPoint(point);
        _game.Host.QueueDrag(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y), 10);
        _game.Host.FlushInput();
        _game.Host.Step(2);

        // The drag goes by way of screen points, so the two aims are compared within 1 percent and
        // not for equality.
        Assert.True(Vector3.Distance(byKeys.AimedShot, footballer.AimedShot) < byKeys.AimedShot.Length() * 0.01f, $"{byKeys.AimedShot} by keys, {footballer.AimedShot} by a drag");
        Assert.Equal(byKeys.Slider, Slider, byKeys.Slider * 0.01f);
        Assert.True(Vector3.Distance(byKeys.Line, footballer.drawPath.FirstLine.GetPosition(1)) < 0.05f);
        Assert.True(Vector3.Distance(byKeys.Arrow, footballer.drawPath.PointArrow.Transform.Position) < 0.05f);
    }

    [Fact]
    public void AimingKeysWaitWhileAScreenIsOverThePitchOrATurnRuns()
    {
        StartWithEnter();
        Press(Key.Tab);
        var footballer = Aim.PickedPlayer!;
        // Zero at this point, as the footballer is merely picked; Left or Up would arm it if it
        // got through the open settings.
        var shot = footballer.AimedShot;

        Press(Key.Escape);
        Wait(0.6f);
        Press(Key.Left);
        Press(Key.Up);
        Press(Key.Tab);
        Assert.Equal(shot, footballer.AimedShot);
        Press(Key.Escape);
        Assert.True(_game.Host.RunUntil(() => !Settings.IsShown, 60));

        // Enter starts the turn, and from then on Tab must pick nobody.
        Press(Key.Enter);
        Press(Key.Tab);
        Press(Key.Left);
        Assert.Null(Aim.PickedPlayer);
    }

    [Fact]
    public void MMutesSoundAndMusicAndTheOpenSettingsFollowThenGivesTheVolumesBack()
    {
        // Two different volumes, so that restoring one value to both, or swapping them, would
        // fail.
        StorageManager.Instance.Sound.Value = 0.8f;
        StorageManager.Instance.Music.Value = 0.3f;
        _game.Tap(_game.Hud.m_ButtonSettings!.SceneObject);
        Wait(0.6f);
        var soundRow = _game.Find<SoundSetting>();

        Press(Key.M);
        Assert.Equal(0f, Prefs.GetFloat(StorageKeys.Sound));
        Assert.Equal(0f, Prefs.GetFloat(StorageKeys.Music));
        Assert.True(SoundManager.Instance.m_MusicSource!.Mute);
        // The settings are open the whole time, so the row has to follow the key without being
        // reopened.
        Assert.Equal(0f, soundRow.m_Slider!.Value);
        Assert.Same(soundRow.m_IconSpriteOff, soundRow.m_Icon!.Picture);

        Press(Key.M);
        Assert.Equal(0.8f, Prefs.GetFloat(StorageKeys.Sound), 3);
        Assert.Equal(0.3f, Prefs.GetFloat(StorageKeys.Music), 3);
        Assert.False(SoundManager.Instance.m_MusicSource.Mute);
        Assert.Equal(0.8f, soundRow.m_Slider.Value, 3);

        // Both off by hand: M gives them back at the default.
        StorageManager.Instance.Sound.Value = 0f;
        StorageManager.Instance.Music.Value = 0f;
        // With the remembered volumes gone and both at zero, M has nothing to give back and must
        // fall back on DefaultVolume.
        Prefs.DeleteKey(StorageKeys.SoundBeforeMute);
        Prefs.DeleteKey(StorageKeys.MusicBeforeMute);
        Press(Key.M);
        Assert.Equal(StorageKeys.DefaultVolume, Prefs.GetFloat(StorageKeys.Sound));
        Assert.Equal(StorageKeys.DefaultVolume, Prefs.GetFloat(StorageKeys.Music));
    }

    [Fact]
    public void TheKeyListShowsEveryListedKeyOfTheTableAlsoOnesAddedLater()
    {
        // Added before the settings are opened. It has no real key and no action, so it tests the
        // list alone.
        KeyBindings.Instance.Bind(Key.None, "F9", "A key added later", null);
        _game.Tap(_game.Hud.m_ButtonSettings!.SceneObject);
        Wait(0.6f);
        _game.Tap(Settings, "Button_Keys");
        var panel = Settings.m_KeysPanel!;
        // Lines that are not active are left out, as they show the player nothing.
        var shown = panel.m_Lines.Where(l => l.Keys.SceneObject.ActiveInHierarchy).ToList();
        var keys = shown.Select(l => l.Keys.Value).ToArray();
        var does = shown.Select(l => l.Does.Value).ToArray();
        // Bindings whose Keys text is null are not meant for the list and are not counted; the
        // gamepad lines come on top.
        Assert.Equal(KeyBindings.Instance.Bindings.Count(b => b.Keys is not null) + PadBindings.Lines.Length, keys.Length);
        foreach (var name in new[] { "Esc", "Enter, Space", "Left, Right", "Up, Down, wheel", "Tab", "M", "F11", "F3", "R", "F9" })
        {
            Assert.Contains(name, keys);
        }

        // Both arrays come from the same shown lines in the same order, so an index found in one
        // fits the other.
        Assert.Equal("A key added later", does[Array.IndexOf(keys, "F9")]);
        Assert.Equal("Replay the last turn, stop it", does[Array.IndexOf(keys, "R")]);

        // A tap anywhere on the list closes it.
        _game.Tap(panel.m_List!);
        Assert.False(panel.IsOpen);
        Assert.True(Settings.IsShown);
    }

    [Fact]
    public void KeysDoNothingWhileALevelLoadCoversTheScreens()
    {
        StartWithEnter();
        _game.Find<GameManager>().LoadLevel();
        // The load is under way but not finished, so both keys arrive while the screens are
        // covered.
        _game.Host.Step(2);
        Press(Key.Escape);
        Press(Key.Enter);
        Assert.False(Settings.IsShown);
        // Waits until the start popup is up and the cover has all but faded, so a late effect of
        // either key would show.
        Assert.True(_game.Host.RunUntil(() => _game.Start.IsShown && GameTransition.Instance.Alpha < 0.01f, 200));
        Assert.False(_game.Find<Popup_LevelFailedWithContinue>().IsShown);
    }

    /// <summary>
    /// Stands in for the sound device and keeps the names of one-shot clips, which Clicks counts;
    /// playing, stopping and refreshing a source leave no trace.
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
