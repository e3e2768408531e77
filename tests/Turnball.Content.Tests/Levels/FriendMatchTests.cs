/*
 * Plays a whole friend match headless, from choosing the opponent on the start popup to the
 * rematch, using only queued taps and drags. Each turn passes through player 1's aim, a cover,
 * player 2's aim, a second cover and the launch; the test follows FriendMatch.CurrentStep and
 * waits on conditions instead of fixed times. The constructor stores known progress and coins,
 * builds the scene and records match events, which the end of the test compares with what a friend
 * match may touch. Piece positions are turned into screen points through the current camera, so a
 * drag must be queued after the view has swung to the aiming player's end.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.UI;
using Turnball.Game.Util.Extensions;

namespace Turnball.Content.Tests.Levels;

/// <summary>Two players on one screen, both scripted, through the real screens, taps and drags of the game.</summary>
[Collection("World")]
public sealed class FriendMatchTests : IDisposable
{
    /// <summary>
    /// Level and coins are stored before the game is built and must read the same after the match.
    /// </summary>
    private const int StoredLevel = 4;
    private const int StoredCoins = 120;

    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = Log.Capture();
    /// <summary>
    /// Goals and endings go into one list, so the test can check that an event did not happen and
    /// print the whole course of the match on failure.
    /// </summary>
    private readonly List<string> _events = new();

    public FriendMatchTests()
    {
        _host.World.Screen.Resize(540, 960);
        // The prefs must be in place before Build, which starts the game on the stored level.
        Prefs.SetInt("LevelSaving", StoredLevel);
        Prefs.SetInt("Coin", StoredCoins);
        GameScene.Build(_host.World, new GameOptions { Seed = 5 });
        GameManager.onGoal += side => _events.Add($"goal {side}");
        GameManager.onLevelCompleted += () => _events.Add("completed");
        GameManager.onLevelFailed += () => _events.Add("failed");
        FriendMatch.onMatchOver += side => _events.Add($"over {side}");
        Assert.True(_host.RunUntil(() => Start.IsShown, 120), "the start popup never opened");
        _host.StepSeconds(0.5f);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Inactive objects are included because the popups are looked up while they are still hidden.
    /// </summary>
    private T Find<T>()
        where T : class => _host.World.FindFirstComponent<T>(includeInactive: true)!;

    private Popup_LevelStart Start => Find<Popup_LevelStart>();

    private Popup_Game InGame => Find<Popup_Game>();

    private Popup_FriendCover Cover => Find<Popup_FriendCover>();

    private Popup_FriendResult Result => Find<Popup_FriendResult>();

    private static FriendStep Step => FriendMatch.CurrentStep;

    /// <summary>
    /// Read anew on each use, since the rematch reloads the level and a kept reference could point
    /// to the old one.
    /// </summary>
    private static Level Current => LevelManager.Instance.CurrentLevel!;

    private static SoftBall Ball => Current.GetComponentInChildren<SoftBall>()!;

    private static SceneObject Child(Component owner, string name) =>
        owner.SceneObject.FindDeepChild(name) ?? throw new InvalidOperationException($"{owner.SceneObject.Name} has no {name}");

    private void Tap(SceneObject widget)
    {
        // A tap is only a screen position, so without this check a hidden widget would fail later
        // and less clearly, or the tap would land on whatever lies there.
        Assert.True(widget.ActiveInHierarchy, widget.Name + " is not on screen");
        _host.QueueTap(widget.GetComponent<WidgetRect>()!.ScreenRect.Center);
        _host.FlushInput();
    }

    private void Tap(Component owner, string child) => Tap(Child(owner, child));

    /// <summary>Taps a button and waits for its press to report (0.25 s) and whatever it starts.</summary>
    private void Press(Component owner, string child, Func<bool> then, string what)
    {
        Tap(owner, child);
        // The condition is polled for up to 120 steps, and the text names the transition that
        // failed to come.
        Assert.True(_host.RunUntil(then, 120), what);
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the piece and pulls back from <paramref name="towards"/> by <paramref name="pull"/> metres, as seen by the camera now.</summary>
    private void Aim(IAimable piece, Vector3 towards, float pull)
    {
        var from = piece.Transform.Position;
        // The direction is flattened to the ground and the drag ends on the opposite side of the
        // piece. For a piece at (0, 0, -3) aimed at (0, 0, 1) with a pull of 5, the release point
        // is (0, 0, -8).
        var dir = Vector3.Normalize(new Vector3(towards.X - from.X, 0f, towards.Z - from.Z));
        _host.QueueDrag(ScreenOf(from + new Vector3(0f, 0.7f, 0f)), ScreenOf(new Vector3(from.X, 0f, from.Z) - (dir * pull)), 12);
        _host.FlushInput();
        _host.Step(2);
    }

    /// <summary>Where a piece must meet the ball to send it towards <paramref name="goal"/>.</summary>
    private static Vector3 BehindBall(string goal)
    {
        var g = Current.SceneObject.FindDeepChild(goal)!.Transform.Position;
        var b = Ball.Transform.Position;
        // Points from the goal to the ball, so adding 0.6 m of it lands on the far side of the
        // ball. With the goal at z = -6 and the ball at z = 0 the result is z = 0.6, and a piece
        // arriving there pushes the ball back towards the goal.
        var away = Vector3.Normalize(new Vector3(b.X - g.X, 0f, b.Z - g.Z));
        return b + (away * 0.6f);
    }

    private static Bot NearestBotToBall()
    {
        var bots = Current.GetComponent<BotsAI>()!.Bots;
        var ball = Ball.Transform.Position;
        // Distance ignores height; First throws if the level has no bots.
        return bots.OrderBy(b => b.Transform.Position.DistanceWitoutY(ball)).First();
    }

    /// <summary>
    /// Player 1 shoots softly once and then passes, while player 2 shoots at GoalgateA each turn,
    /// so the match is expected to end with the Bot side as winner.
    /// </summary>
    [Fact]
    public void TwoScriptedPlayersPlayAMatchThroughTheScreensToAWinnerWithNoCoinsAndNoProgress()
    {
        var level = Current.SceneObject.Name;
        var camera = Camera.Main!;

        // The choice, then two goals to win, then play.
        Press(Start, "OpponentFriend", () => FriendMatch.IsOn, "vs FRIEND was not chosen");
        Assert.Equal(1, Prefs.GetInt("Opponent"));
        Tap(Start, "CountGoal");
        _host.Step(3);
        // The list is looked up only after the dropdown has been tapped and a few steps have run,
        // since the tap is what opens it.
        Tap(Start.GetComponentInChildren<Dropdown>()!.List!.FindDeepChild("Item 1")!);
        _host.Step(3);
        Press(Start, "TapToPlay", () => Step == FriendStep.PlayerOneAims && InGame.IsShown && !Start.IsShown, "player 1's first aim step never came");

        var launches = 0;
        GameManager.onLevelPlay += () =>
        {
            // Counts launches over the whole match, so each turn can require turn + 1 of them: one
            // after turn 0, two after turn 1.
            launches++;
            _events.Add("launch");
        };

        // Twelve turns are the limit; if nobody has won by then, the loop ends and the assertion
        // after it fails with the recorded events.
        for (var turn = 0; turn < 12 && !Result.IsShown; turn++)
        {
            // Player 1: DONE instead of PLAY TURN; a soft sideways shot on the first turn, then no shot at all.
            Assert.True(Child(InGame, "ButtonDone").ActiveInHierarchy, $"turn {turn}: no DONE for player 1");
            Assert.False(Child(InGame, "ButtonTapToStart").ActiveInHierarchy);
            Assert.True(camera.Transform.Position.Z < 0f, "player 1 aims from their own end");
            var footballer = Current.footBallerPlayer[0];
            if (turn == 0)
            {
                // Aiming 1 m to the left drags to the right, and the resulting force must point
                // left, with X below -1.
                Aim(footballer, footballer.Transform.Position + new Vector3(-1f, 0f, 0f), 1f);
                Assert.True(footballer.ForceVector.X < -1f, $"player 1's shot {footballer.ForceVector}");
            }

            Press(InGame, "ButtonDone", () => Cover.IsShown, "no cover after player 1's DONE");
            Assert.Equal(FriendStep.PlayerTwoCover, Step);
            Assert.Equal(Popup_FriendCover.PlayerTwoMessage, Child(Cover, "Message").GetComponent<Text>()!.Value);
            Press(Cover, "ButtonCover", () => Step == FriendStep.PlayerTwoAims, "READY did not hand over to player 2");
            Assert.False(Cover.IsShown);
            // Only turn 0 has an aim to hide, because player 1 does not shoot later, so from turn
            // 1 on the check passes regardless.
            Assert.True(footballer.drawPath!.Hidden || turn > 0, "player 1's aim shows to player 2");

            // Player 2, from the far end: the nearest orange piece at the ball, towards player 1's goal.
            Assert.True(camera.Transform.Position.Z > 0f, "player 2 aims from their own end");
            // READY must have switched aiming to the Bot side before the drag, otherwise the
            // orange piece would not be player 2's to move.
            Assert.Equal(GoalGateType.Bot, FootBallerForce.AimingSide);
            var bot = NearestBotToBall();
            Aim(bot, BehindBall("GoalgateA"), 5f);
            Assert.True(bot.AimedShot.Length() > 5f, $"player 2's shot {bot.AimedShot}");

            Press(InGame, "ButtonDone", () => Cover.IsShown, "no cover after player 2's DONE");
            Assert.Equal(FriendStep.ReadyCover, Step);
            Assert.Equal(Popup_FriendCover.ReadyTitle, Child(Cover, "Title").GetComponent<Text>()!.Value);
            // The camera is back at player 1's end while the cover is still up, before the launch
            // is pressed.
            Assert.True(camera.Transform.Position.Z < 0f, "the turn plays from player 1's end");
            Press(Cover, "ButtonCover", () => launches == turn + 1, "PLAY TURN launched nothing");
            // Once the turn plays there is nothing left to conceal, so player 1's path is visible
            // again.
            Assert.False(footballer.drawPath.Hidden);
            Assert.True(bot.GetComponent<Body>()!.Velocity.Length() > 1f, "the orange piece did not take player 2's shot");

            // A turn ends with the result or with player 1 aiming again. The level must also have
            // finished checking that the pieces have stopped, so the next turn starts from rest.
            Assert.True(_host.RunUntil(() => Result.IsShown || (Step == FriendStep.PlayerOneAims && !Current.IsCheckingStop), 60 * 30), $"turn {turn} never ended");
            _host.Step(2);
        }

        Assert.True(Result.IsShown, string.Join(", ", _events));
        Assert.Contains("over Bot", _events);
        // Completed and failed are the endings of a match against the bots; a friend match must
        // report only through onMatchOver.
        Assert.DoesNotContain("completed", _events);
        Assert.DoesNotContain("failed", _events);
        Assert.Equal(Popup_FriendResult.PlayerTwoWins, Child(Result, "Title").GetComponent<Text>()!.Value);
        Assert.Equal(Popup_FriendResult.PlayerTwoWins, Child(InGame, "NeedScore").GetComponent<Text>()!.Value);
        var levelTitle = Child(Find<HudManager>(), "LevelDisplay");
        Assert.False(levelTitle.ActiveInHierarchy, "the level badge stays over the result, as it never does against the bots");

        // Nothing paid, nothing stored; REMATCH plays the same level, against the friend again.
        Assert.True(_host.RunUntil(() => Child(Result, "ButtonRematch").GetComponent<ButtonUI>()!.Interactable, 120));
        Press(Result, "ButtonRematch", () => Start.IsShown && !Result.IsShown, "REMATCH did not reload the level");
        Assert.True(levelTitle.ActiveInHierarchy, "the level badge did not come back for the rematch");
        // A second passes before the prefs are read, so a payout or save that arrives late would
        // still be caught.
        _host.StepSeconds(1f);
        Assert.Equal(StoredCoins, Prefs.GetInt("Coin"));
        Assert.Equal(StoredLevel, Prefs.GetInt("LevelSaving"));
        Assert.Equal(level, Current.SceneObject.Name);
        Assert.True(FriendMatch.IsOn);
        Assert.Empty(_log.Messages(LogLevel.Error));
    }
}
