/*
 * Opens the real game window on an X server and sends it key, pointer, focus and close events
 * through XTestInput. OpenGame builds window, world and host, waits for the start popup and gives
 * the window the focus; it has to run before the key helpers or Find. Frames and Until then run
 * the host in real time, so each wait has a limit in seconds. The tests play a match from the
 * keyboard, move the focus away and back, and close the window during a reward to see what was
 * stored.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Turnball.Content;
using Turnball.Desktop.Window;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;
using Turnball.Engine.Storage;
using Turnball.Game.Collectables;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Services;
using Turnball.Game.UI;
using Turnball.Game.UI.Settings;

namespace Turnball.Desktop.Tests.Window;

/// <summary>The whole game in the real window, played from the keyboard with real key events.</summary>
[Trait("Category", "Slow")]
[Collection("World")]
public sealed class GameKeysWindowTests : IDisposable
{
    /// <summary>
    /// These are X11 keysyms, the form in which XTestInput takes a key.
    /// </summary>
    private const ulong Return = 0xFF0D;
    private const ulong Escape = 0xFF1B;
    private const ulong Tab = 0xFF09;
    private const ulong Left = 0xFF51;
    private const ulong Up = 0xFF52;
    private const ulong Down = 0xFF54;
    private const ulong ShiftL = 0xFFE1;
    private const ulong F11 = 0xFFC8;

    private GameWindow? _window;
    private World? _world;
    private GameHost? _host;
    private nuint _xWindow;

    public GameKeysWindowTests()
    {
        XTestInput.HoldServer();
        StaticState.ResetAll();
    }

    public void Dispose()
    {
        // The host goes first because it was built on the window and the world. The null checks
        // cover a test that failed before opening them or has already disposed of them itself.
        _host?.Dispose();
        _window?.Dispose();
        _world?.Dispose();
        StaticState.ResetAll();
    }

    private World World => _world!;

    /// <summary>
    /// Inactive objects are included because popups are looked up while hidden; the result is taken
    /// as not null, so the component must be in the scene.
    /// </summary>
    private T Find<T>()
        where T : class => World.FindFirstComponent<T>(includeInactive: true)!;

    private void OpenGame()
    {
        _window = GameWindow.Open(new WindowOptions { Width = 540, Height = 960, Audio = false });
        _world = new World();
        _host = new GameHost(_window, _world, new RealFrameClock());
        GameScene.Build(_world, new GameOptions { Seed = 3, Level = 3 });
        // Popup and cover are both awaited, so that the first key meets a finished start screen.
        Assert.True(Until(() => Find<Popup_LevelStart>().IsShown && GameTransition.Instance.Alpha < 0.01f, 10f), "the start popup never showed");

        // On a bare X server the keys go to the window under the pointer: it rests on the grass by the wall.
        _xWindow = XTestInput.FindWindow(_window.Options.Title);
        Assert.NotEqual(0u, _xWindow);
        var origin = Raylib.GetWindowPosition();
        // Window coordinates are turned into screen coordinates by adding the window's origin: 12
        // in from the left edge and halfway down the 960 high window.
        XTestInput.MoveTo((int)origin.X + 12, (int)origin.Y + 480);
        XTestInput.Focus(_xWindow);
        Frames(5);
    }

    private void Frames(int count) => RealTimeFrames.Run(_host!, count);

    /// <summary>Runs frames in real time until the condition holds (false when it did not within the time).</summary>
    private bool Until(Func<bool> condition, float seconds) => RealTimeFrames.Until(_host!, condition, seconds);

    /// <summary>A key pressed and let go within one poll, then a few frames for the game to act on it.</summary>
    private void Key(ulong keysym)
    {
        XTestInput.QuickKey(keysym);
        Frames(4);
    }

    private static float TurnOnScreen(IAimable footballer, Vector3 from, Vector3 to)
    {
        // The size of the turn is measured on the ground plane, as perspective would distort it on
        // screen; only its sign comes from the projected directions. For one degree the cross
        // length is about 0.01745 and the dot about 0.99985, and Atan2 gives 1 back. Both vectors
        // need a length on the ground, or normalizing them fails.
        var cam = Camera.Main!;
        var at = footballer.Transform.Position;
        var o = cam.WorldToScreenPoint(at);
        var a = cam.WorldToScreenPoint(at + Vector3.Normalize(new Vector3(from.X, 0f, from.Z)));
        var b = cam.WorldToScreenPoint(at + Vector3.Normalize(new Vector3(to.X, 0f, to.Z)));
        var va = new Vector2(a.X - o.X, a.Y - o.Y);
        var vb = new Vector2(b.X - o.X, b.Y - o.Y);
        var fa = Vector3.Normalize(new Vector3(from.X, 0f, from.Z));
        var fb = Vector3.Normalize(new Vector3(to.X, 0f, to.Z));
        var degrees = MathF.Atan2(Vector3.Cross(fa, fb).Length(), Vector3.Dot(fa, fb)) * 180f / MathF.PI;
        return MathF.Sign((va.X * vb.Y) - (va.Y * vb.X)) * degrees;
    }

    [XTestFact]
    public void AMatchIsStartedAimedAndPlayedPausedAndPutFullScreenFromTheKeyboard()
    {
        OpenGame();
        Key(Return);
        Assert.True(Until(() => Find<Popup_Game>().IsShown && !Find<Popup_LevelStart>().IsShown, 5f), "Enter did not start the match");
        Assert.True(Until(() => Find<FootBallerForce>().IsAimAllowed, 3f));

        // Tab picks a footballer and arms nothing; Up gives it a first aim (Down takes the step back); Left
        // turns that stored shot by a degree, Shift+Left by five.
        var aim = Find<FootBallerForce>();
        Key(Tab);
        Assert.True(aim.CanAimWithKeys, "Tab selected no footballer");
        var footballer = aim.PickedPlayer!;
        // A zero vector means no stored shot: picking alone must not arm the footballer.
        Assert.Equal(Vector3.Zero, footballer.AimedShot);
        Key(Up);
        Key(Down);
        // The starting direction for both measurements below, so the second one includes the first
        // turn.
        var first = footballer.AimedShot;
        Key(Left);
        Assert.Equal(1f, TurnOnScreen(footballer, first, footballer.AimedShot), 0.05f);
        // Shift is held across whole frames on both sides of the Left press, so the game's polling
        // sees the two together.
        XTestInput.Key(ShiftL, down: true);
        Frames(3);
        Key(Left);
        XTestInput.Key(ShiftL, down: false);
        Frames(3);
        // One degree from the plain Left and five from Shift+Left add up to six.
        Assert.Equal(6f, TurnOnScreen(footballer, first, footballer.AimedShot), 0.05f);

        var launched = false;
        GameManager.onLevelBeforePlay += () => launched = true;
        Key(Return);
        Assert.True(Until(() => launched, 2f), "Enter did not play the turn");

        // Escape is the pause during the match, and takes it away again.
        var settings = Find<Popup_Settings>();
        Key(Escape);
        Assert.True(Until(() => settings.IsShown, 2f), "Escape did not open the settings");
        // The second Escape waits until the close button can be used, so it is not sent while the
        // popup is still opening.
        Assert.True(Until(() => settings.m_CloseButton!.Interactable, 2f));
        Key(Escape);
        Assert.True(Until(() => !settings.IsShown, 2f), "Escape did not close the settings");

        // A quick F11 goes full screen and back.
        Key(F11);
        Assert.True(Until(() => World.Screen.FullScreen, 3f), "F11 did not go full screen");
        Key(F11);
        // The old size has to return as well, not just the full screen flag go off.
        Assert.True(Until(() => !World.Screen.FullScreen && World.Screen.Width == 540 && World.Screen.Height == 960, 3f), "F11 did not come back to the window");
    }

    [XTestFact]
    public void TheMusicWaitsWhileAnotherWindowHasTheFocus()
    {
        OpenGame();
        var music = SoundManager.Instance.m_MusicSource!;
        Assert.True(music.IsPlaying);
        Assert.True(World.Screen.Focused);

        using (XTestInput.FocusElsewhere())
        {
            Assert.True(Until(() => !World.Screen.Focused, 3f), "the window never lost the focus");
            // Losing the focus is seen first; the extra frames let the game act on it before the
            // music is checked.
            Frames(2);
            Assert.True(music.IsPaused);
        }

        XTestInput.Focus(_xWindow);
        Assert.True(Until(() => World.Screen.Focused, 3f), "the window never got the focus back");
        Frames(2);
        // Both flags are needed: a source that had been stopped would not be paused either.
        Assert.False(music.IsPaused);
        Assert.True(music.IsPlaying);
    }

    [XTestFact]
    public void ClosingTheWindowWhileTheCoinsFlyKeepsTheRewardInTheStoredFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "turnball-close-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        try
        {
            // The store is opened before the scene is built, so the game runs on this empty folder
            // from its start.
            Prefs.Open(folder);
            OpenGame();
            Key(Return);
            Assert.True(Until(() => Find<Popup_Game>().IsShown && !Find<Popup_LevelStart>().IsShown, 5f));
            // With one goal enough to win, the single goal event raised below ends the match
            // without a shot being played.
            GameConfig.Instance!.GamePlay.needScoreToWin = 1;
            GameManager.onGoal!(GoalGateType.Player);
            var win = Find<Popup_LevelWin>();
            Assert.True(Until(() => win.m_ButtonClaimX2!.Interactable, 5f), "the win popup never woke");

            Key(Return);
            var wallet = Find<CollectableWallet>();
            // The amount already includes the reward while the displayed figure lags behind it
            // until the coins land, so a gap means coins in the air.
            Assert.True(Until(() => wallet.DisplayedAmount < wallet.Amount, 3f), "no coins in the air");

            // The window's close button, while the coins are still on their way.
            XTestInput.RequestClose(_xWindow);
            Assert.True(Until(() => _host!.CloseRequested, 3f), "the close request did not reach the game");
            // Checked again after the close arrived: if the coins had landed meanwhile, the test
            // would say nothing about closing during the flight.
            Assert.True(wallet.DisplayedAmount < wallet.Amount, "the coins had all landed before the close");
            // The game is shut down before the file is read, as on a real exit; the fields are
            // cleared so that Dispose does not do it twice.
            _host!.Dispose();
            _host = null;
            _window!.Dispose();
            _window = null;

            var stored = PreferenceStore.Open(folder);
            // Enter claimed the doubled reward, and the folder began without coins, so the stored
            // total is exactly twice Reward.
            Assert.Equal(2 * Popup_LevelWin.Reward, stored.GetInt(StorageKeys.Collectable(eCollectable.Coin)));
        }
        finally
        {
            // Static state is reset while the folder still exists, ahead of the deletion.
            StaticState.ResetAll();
            Directory.Delete(folder, recursive: true);
        }
    }
}
