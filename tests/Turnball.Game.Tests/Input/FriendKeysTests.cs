/*
 * Plays one two-player match from start to rematch through the real screens, with keyboard input
 * alone up to the result. The single test is one chain of phases: player 1 aims, a cover hides the
 * pitch, player 2 aims, a second cover launches the turn, and the result leads back to the start.
 * Each phase needs the state the one before it left, so the order cannot be changed. Keys go
 * through Press, Enter adds a wait for the screen it leads to, and ScreenTurn measures how far a
 * stored shot turned. The match state sits in static members, which is why the class shares the
 * xUnit collection "World", whose tests do not run in parallel.
 */
using System.Numerics;
using Turnball.Engine.Input;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Storage;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Tests.UI.Settings;
using Turnball.Game.UI;
using Turnball.Game.UI.Settings;

namespace Turnball.Game.Tests.Input;

/// <summary>Two players on one screen with the keyboard alone: each aims their own side, and Enter moves the turn on.</summary>
[Collection("World")]
public sealed class FriendKeysTests : IDisposable
{
    private readonly GameScreens _game;

    public FriendKeysTests()
    {
        _game = new GameScreens(() => Prefs.SetInt("Opponent", (int)Opponent.Friend), level: 3);
    }

    public void Dispose() => _game.Dispose();

    private FootBallerForce Aim => _game.Find<FootBallerForce>();

    private Popup_FriendCover Cover => _game.Find<Popup_FriendCover>();

    private static Level Current => LevelManager.Instance.CurrentLevel!;

    /// <summary>
    /// Shift is set in the same queued input as the tap, so the key is read with its modifier, and
    /// let go in a second one, so it does not carry over into the next press. Nothing has reached
    /// the game until FlushInput has run.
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

    /// <summary>Enter, and the step the button it pressed leads to.</summary>
    private void Enter(Func<bool> then, string what)
    {
        Press(Key.Enter);
        Assert.True(_game.Host.RunUntil(then, 120), what);
        // Some time passes after the condition first holds, so the next key does not land on the
        // very frame the screen changed.
        _game.Host.StepSeconds(0.3f);
    }

    /// <summary>The turn from <paramref name="a"/> to <paramref name="b"/> as seen on screen, in degrees, anticlockwise positive.</summary>
    private static float ScreenTurn(IAimable piece, Vector3 a, Vector3 b)
    {
        var cam = Camera.Main!;
        var at = piece.Transform.Position;
        var o = cam.WorldToScreenPoint(at);
        var sa = cam.WorldToScreenPoint(at + Flat(a));
        var sb = cam.WorldToScreenPoint(at + Flat(b));
        var va = new Vector2(sa.X - o.X, sa.Y - o.Y);
        var vb = new Vector2(sb.X - o.X, sb.Y - o.Y);
        var fa = Flat(a);
        var fb = Flat(b);
        // The size is measured on the pitch, where perspective cannot distort it. Atan2 of the
        // cross and dot products gives 0 to 180 degrees and stays exact for turns as small as 1
        // degree, where an arc cosine loses precision.
        var angle = MathF.Atan2(Vector3.Cross(fa, fb).Length(), Vector3.Dot(fa, fb)) * 180f / MathF.PI;
        // The sign comes from the screen: from (1, 0) to (0, 1) the product is 1 * 1 - 0 * 0 = 1,
        // so anticlockwise is positive.
        return MathF.Sign((va.X * vb.Y) - (va.Y * vb.X)) * angle;
    }

    /// <summary>
    /// The direction along the ground, with length 1. A zero shot has no direction and would give
    /// NaN, so a piece must be armed before its turn is measured.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    [Fact]
    public void EachPlayerAimsTheirOwnSideWithTheKeysAndEnterTakesTheTurnThroughDoneTheCoversAndRematch()
    {
        Enter(() => FriendMatch.CurrentStep == FriendStep.PlayerOneAims && _game.InGame.IsShown, "Enter did not start the friend match");

        // Player 1: Tab takes a blue footballer, Left turns its shot as on screen.
        Press(Key.Tab);
        var blue = Aim.PickedPlayer!;
        Assert.Equal(GoalGateType.Player, blue.Side);
        // Up arms the piece and Down takes the power step back, which leaves a non-zero shot for
        // ScreenTurn to compare with.
        Press(Key.Up);
        Press(Key.Down);
        var before = blue.AimedShot;
        Press(Key.Left);
        Assert.Equal(1f, ScreenTurn(blue, before, blue.AimedShot), 0.02f);
        var blueShot = blue.AimedShot;

        Enter(() => Cover.IsShown, "Enter did not press DONE");
        Assert.Equal(FriendStep.PlayerTwoCover, FriendMatch.CurrentStep);

        // Under the cover the keys aim nothing.
        Press(Key.Tab);
        Press(Key.Left);
        Assert.Null(Aim.PickedPlayer);
        Assert.Equal(blueShot, blue.AimedShot);

        Enter(() => FriendMatch.CurrentStep == FriendStep.PlayerTwoAims && !Cover.IsShown, "Enter did not press READY");

        // Player 2, from the far end: Tab goes through the orange pieces only; Left is anticlockwise on their screen too.
        var orange = new HashSet<IAimable>();
        // One Tab for each bot must give as many different pieces: a piece visited twice would
        // leave the set smaller than this count.
        var bots = Current.GetComponent<BotsAI>()!.Bots.Count;
        for (var i = 0; i < bots; i++)
        {
            Press(Key.Tab);
            Assert.Equal(GoalGateType.Bot, Aim.PickedPlayer!.Side);
            orange.Add(Aim.PickedPlayer);
        }

        Assert.Equal(bots, orange.Count);
        var bot = Aim.PickedPlayer!;
        Press(Key.Up);
        Press(Key.Down);
        before = bot.AimedShot;
        // Shift makes the step 5 degrees instead of 1.
        Press(Key.Left, shift: true);
        Assert.Equal(5f, ScreenTurn(bot, before, bot.AimedShot), 0.02f);
        var strength = bot.AimedShot.Length();
        Press(Key.Up);
        Assert.Equal(strength + FootBallerForce.PowerStep, bot.AimedShot.Length(), 0.5f);
        var botShot = bot.AimedShot;

        Enter(() => Cover.IsShown && FriendMatch.CurrentStep == FriendStep.ReadyCover, "Enter did not press player 2's DONE");
        // Both shots must outlast the covers unchanged, because they are launched together by the
        // next Enter.
        Assert.Equal(blueShot, blue.AimedShot);
        Assert.Equal(botShot, bot.AimedShot);
        var launched = false;
        // Subscribed before the key press, so a launch raised during the press itself is not
        // missed.
        GameManager.onLevelPlay += () => launched = true;
        Press(Key.Enter);
        Assert.True(_game.Host.RunUntil(() => launched, 200), "Enter did not press PLAY TURN");
        _game.Host.Step(2);
        Assert.True(bot.SceneObject.GetComponent<Body>()!.Velocity.Length() > 1f, "player 2's shot did not launch");

        // The result: Enter is REMATCH; nothing paid, the same level again.
        FriendMatch.Instance.MatchOver(GoalGateType.Bot);
        // The match was ended by a direct call, so the result does not depend on where the shots
        // rolled.
        var result = _game.Find<Popup_FriendResult>();
        Assert.True(_game.Host.RunUntil(() => result._rematch!.Interactable, 120));
        Press(Key.Escape);
        Assert.False(_game.Find<Popup_Settings>().IsShown);
        Enter(() => _game.Start.IsShown && !result.IsShown, "Enter did not press REMATCH");
        Assert.True(FriendMatch.IsOn);
    }
}
