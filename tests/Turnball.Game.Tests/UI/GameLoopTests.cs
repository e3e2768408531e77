/*
 * Plays the built game on a headless host from the start popup to a win or a loss and on to the
 * next start popup. Helpers turn widgets and pitch points into screen positions, queue taps and
 * drags there and flush them; RunUntil then waits for a popup or a coin count, with a frame limit
 * in place of a hang. A win's coins are checked twice over, as the stored amount and as the label
 * that catches up with it.
 */
using System.Numerics;
using Turnball.Content;
using Turnball.Content.UI;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.UI;

/// <summary>The whole game headless, driven only by taps and drags on the real screens.</summary>
[Collection("World")]
public sealed class GameLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiScene _ui;

    /// <summary>
    /// Sizes the screen first, so the scene is built for the phone shape, and fixes the seed so
    /// that runs can be compared.
    /// </summary>
    public GameLoopTests()
    {
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Seed = 3 });
        _ui = _host.World.FindFirstComponent<PopupManager>() is { } ? Collect() : throw new InvalidOperationException("no popups");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Passing true takes in inactive objects, as a popup that is not open yet could not be found
    /// otherwise.
    /// </summary>
    private UiScene Collect() => new()
    {
        Popups = _host.World.FindFirstComponent<PopupManager>()!,
        Hud = _host.World.FindFirstComponent<HudManager>()!,
        Collectables = _host.World.FindFirstComponent<Turnball.Game.Collectables.CollectableManager>()!,
        Wallet = _host.World.FindFirstComponent<Turnball.Game.Collectables.CollectableWallet>()!,
        Score = _host.World.FindFirstComponent<ScoreTable>(true)!,
        PowerSlider = _host.World.FindFirstComponent<SliderColorChange>(true)!,
        Start = _host.World.FindFirstComponent<Popup_LevelStart>(true)!,
        InGame = _host.World.FindFirstComponent<Popup_Game>(true)!,
        Win = _host.World.FindFirstComponent<Popup_LevelWin>(true)!,
        Failed = _host.World.FindFirstComponent<Popup_LevelFailed>(true)!,
        BonusInfo = _host.World.FindFirstComponent<Popup_BonusInfo>(true)!,
    };

    private static int Coins => Prefs.GetInt("Coin");

    /// <summary>
    /// Read anew at each use, since loading a level changes which one is current.
    /// </summary>
    private static Level Current => LevelManager.Instance.CurrentLevel!;

    /// <summary>
    /// A tap is just a screen position, so a hidden widget would pass it to whatever lies there;
    /// the check makes that a clear failure.
    /// </summary>
    private void Tap(SceneObject widget)
    {
        Assert.True(widget.ActiveInHierarchy, widget.Name + " is not on screen");
        var rect = widget.GetComponent<WidgetRect>()!;
        _host.QueueTap(rect.ScreenRect.Center);
        _host.FlushInput();
    }

    private void Tap(Component popup, string child) => Tap(popup.SceneObject.FindDeepChild(child)!);

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Pulls the first footballer back from the ball so the shot heads through it.</summary>
    private void AimAtBall()
    {
        var footballer = Current.footBallerPlayer[0];
        var ball = Current.GetComponentInChildren<SoftBall>()!;
        var from = footballer.Transform.Position;
        var to = ball.Transform.Position;
        // Flattened to the pitch and of length 1, so the pull has the same length at any distance:
        // with the ball straight ahead in +Z, the drag ends 4 units behind in -Z.
        var dir = Vector3.Normalize(new Vector3(to.X - from.X, 0f, to.Z - from.Z));
        _host.QueueDrag(ScreenOf(from + new Vector3(0f, 0.7f, 0f)), ScreenOf(new Vector3(from.X, 0f, from.Z) - (dir * 4f)), 12);
        _host.FlushInput();
        _host.Step(2);
    }

    private void PlayToTheStartPopup()
    {
        Assert.True(_host.RunUntil(() => _ui.Start.IsShown, 120), "the start popup never opened");
        _host.StepSeconds(0.5f);
    }

    /// <summary>Chooses one goal to win on the start popup and taps play.</summary>
    private void StartWithOneGoal()
    {
        Tap(_ui.Start, "CountGoal");
        // The list is fetched after the tap that opens it, and its first item stands for one goal.
        var list = _ui.Start.GetComponentInChildren<Dropdown>()!.List!;
        Tap(list.FindDeepChild("Item 0")!);
        Assert.Equal(1, GameConfig.Instance!.GamePlay.needScoreToWin);
        Tap(_ui.Start, "TapToPlay");
        Assert.True(_host.RunUntil(() => _ui.InGame.IsShown && !_ui.Start.IsShown, 120));
    }

    private SceneObject StartTurnButton => _ui.InGame.SceneObject.FindDeepChild("ButtonTapToStart")!;

    [Fact]
    public void AWinPaysThroughTheFlyingCoinsAndLoadsTheNextLevel()
    {
        PlayToTheStartPopup();
        var startLevel = Prefs.GetInt("LevelSaving", 1);
        var expected = Coins;
        StartWithOneGoal();

        // Aim at the ball and play turns; a lost match is restarted from its popup (10 coins each).
        for (var turn = 0; turn < 30 && !_ui.Win.IsShown; turn++)
        {
            Assert.True(_host.RunUntil(() => _ui.Win.IsShown || _ui.Failed.IsShown || StartTurnButton.ActiveInHierarchy, 60 * 20));
            if (_ui.Failed.IsShown)
            {
                _host.StepSeconds(0.6f);
                Tap(_ui.Failed, "ButtonRestart");
                expected += 10;
                Assert.True(_host.RunUntil(() => Coins == expected && _ui.Start.IsShown, 60 * 6));
                _host.StepSeconds(0.5f);
                StartWithOneGoal();
                continue;
            }

            if (_ui.Win.IsShown)
            {
                break;
            }

            AimAtBall();
            Tap(StartTurnButton);
            // The result is not checked here, because the next pass waits for the same condition
            // and asserts it.
            _host.RunUntil(() => _ui.Win.IsShown || _ui.Failed.IsShown || StartTurnButton.ActiveInHierarchy, 60 * 10);
        }

        Assert.True(_ui.Win.IsShown, "no win within thirty turns");
        // The win itself saves the next level, before the Next button is tapped.
        Assert.Equal(startLevel + 1, Prefs.GetInt("LevelSaving", 1));
        _host.StepSeconds(0.6f);
        Tap(_ui.Win, "Button_Next");

        // The whole reward is stored once granted; the label counts the coins in as they land, then the
        // next level loads behind the cover.
        Assert.True(_host.RunUntil(() => Coins == expected + 275, 60));
        Assert.True(_ui.Wallet.DisplayedAmount < expected + 275, "the label ran ahead of the flying coins");
        Assert.True(_host.RunUntil(() => _ui.Wallet.DisplayedAmount > expected, 60 * 3), "no coin ever landed");
        // Left unasserted so that the line below can report coins and popups separately if the
        // wait runs out.
        _host.RunUntil(() => _ui.Wallet.DisplayedAmount == expected + 275 && _ui.Start.IsShown && !_ui.Win.IsShown, 60 * 6);
        Assert.True(Coins == expected + 275 && _ui.Start.IsShown && !_ui.Win.IsShown, $"coins {Coins - expected}, start {_ui.Start.IsShown}, win {_ui.Win.IsShown}");
        // IndexOf counts from 0 and saved levels from 1: after level 1 the new one is at index 1,
        // number 2.
        Assert.Equal(startLevel + 1, LevelManager.Instance._levels.IndexOf(Current) + 1);
    }

    [Fact]
    public void ALossPaysTenAndReloadsTheSameLevel()
    {
        PlayToTheStartPopup();
        // The name is compared instead of the object, so the check does not depend on the reload
        // keeping the same instance.
        var level = Current.SceneObject.Name;
        var before = Coins;
        Tap(_ui.Start, "TapToPlay");
        Assert.True(_host.RunUntil(() => _ui.InGame.IsShown, 120));

        GameManager.Instance.LevelFailed(false);
        _host.StepSeconds(0.6f);
        Tap(_ui.Failed, "ButtonRestart");
        Assert.True(_host.RunUntil(() => Coins == before + 10 && _ui.Start.IsShown && !_ui.Failed.IsShown, 60 * 6));
        Assert.Equal(level, Current.SceneObject.Name);
    }
}
