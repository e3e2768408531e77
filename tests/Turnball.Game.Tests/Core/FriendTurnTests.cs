/*
 * Walks a two-player match through its hand-over steps and checks what each step allows.
 * BusterScene supplies the running world and PlayFriendTo brings it to a given step. From there
 * the tests call Done, Ready and PlayTurn on FriendMatch in that order, as a tap on each screen
 * would. Selection is tested through real pointer input, so Press and Release go in pairs around
 * each check. The match step, the main camera and the GameManager events are static, which is why
 * the class sits in the World collection, whose tests do not run in parallel.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Storage;
using Turnball.Game.Autoplay;
using Turnball.Game.Bots;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Tests.Busters;

namespace Turnball.Game.Tests.Core;

/// <summary>The steps of a turn between two players: who may aim what, what each sees, and what the orange pieces do.</summary>
[Collection("World")]
public sealed class FriendTurnTests
{
    private static FootBallerForce Aim(BusterScene s) => s.Host.World.FindFirstComponent<FootBallerForce>()!;

    private static void Press(BusterScene s, IAimable piece)
    {
        // Aims 0.6 above the piece's origin and converts through the current camera, so the press
        // follows whichever end the view is from.
        var p = Camera.Main!.WorldToScreenPoint(piece.Transform.Position + new Vector3(0f, 0.6f, 0f));
        s.Host.QueuePress(new Vector2(p.X, p.Y));
        s.Host.FlushInput();
        s.Host.Step(1);
    }

    private static void Release(BusterScene s)
    {
        // The release lands at the screen corner, not on the piece; it only ends the press so that
        // the next one starts fresh.
        s.Host.QueueRelease(Vector2.Zero);
        s.Host.FlushInput();
        s.Host.Step(1);
    }

    [Theory]
    [InlineData(FriendStep.PlayerOneAims, GoalGateType.Player)]
    [InlineData(FriendStep.PlayerTwoAims, GoalGateType.Bot)]
    public void EachAimStepSelectsOnlyTheAimingSidesPiecesSeenFromItsOwnEnd(FriendStep step, GoalGateType side)
    {
        using var s = new BusterScene();
        s.PlayFriendTo(step);
        Assert.Equal(side, FootBallerForce.AimingSide);
        Assert.Equal(side == GoalGateType.Bot, Camera.Main!.Transform.Position.Z > 0f);

        IAimable mine = side == GoalGateType.Bot ? s.Bot(0) : s.Footballer(0);
        IAimable theirs = side == GoalGateType.Bot ? s.Footballer(0) : s.Bot(0);
        // The opponent's piece is pressed first, while nothing is selected, so a null pick shows
        // that the press was refused.
        Press(s, theirs);
        Assert.Null(Aim(s).PickedPlayer);
        Release(s);
        Press(s, mine);
        Assert.Same(mine, Aim(s).PickedPlayer);
        Release(s);

        // The hand-over ends the selection.
        FriendMatch.Instance.Done();
        Assert.Null(Aim(s).PickedPlayer);
        Assert.False(Aim(s).IsPickedForSlider);
        // Done returns the view to player one's end from either aim step, so the first player's
        // camera is expected in both cases.
        Assert.False(Camera.Main!.Transform.Position.Z > 0f);
    }

    [Fact]
    public void PlayerOnesAimHidesFromPlayerTwoAndAStunnedOrangePieceCannotBeAimed()
    {
        using var s = new BusterScene();
        s.PlayFriendTo(FriendStep.PlayerOneAims);
        // Gives player one's piece a two-point aim line by hand, so there is something to hide
        // once the phone changes hands.
        var path = s.Footballer(0).drawPath!;
        path.SetLinePos1(s.Footballer(0).Transform.Position);
        path.SetLinePos2(s.Footballer(0).Transform.Position - new Vector3(0f, 0f, 2f), Vector3.UnitZ);
        // The stun is applied before player two's step opens, so the later press meets a piece
        // that is already stunned.
        s.Bot(0).GetComponent<Stun>()!.SetStuned();

        FriendMatch.Instance.Done();
        FriendMatch.Instance.Ready();
        s.Host.Step(1);
        Assert.True(path.Hidden);
        Assert.False(path.FirstLine!.Enabled);
        Press(s, s.Bot(0));
        Assert.Null(Aim(s).PickedPlayer);
        Release(s);

        FriendMatch.Instance.Done();
        Assert.False(path.Hidden);
        // Hiding only switches the line off: both points are still there when it is shown again.
        Assert.Equal(2, path.FirstLine.PositionCount);
    }

    [Fact]
    public void TheOrangePiecesPlanNothingDrawNoPlanAndLaunchOnlyWhatPlayerTwoAimed()
    {
        using var s = new BusterScene();
        s.PlayFriendTo(FriendStep.PlayerTwoAims);
        var aimed = s.Bot(0);
        var idle = s.Bot(1);
        // Bots would have a planned shot by now; a zero vector shows that orange pieces wait for
        // player two.
        Assert.Equal(Vector3.Zero, aimed.AimedShot);
        Assert.Equal(Vector3.Zero, idle.AimedShot);
        aimed.SetForceVector(new Vector3(0f, 0f, -4f));
        Assert.Equal(new Vector3(0f, 0f, -4f), aimed.AimedShot);

        FriendMatch.Instance.Done();
        FriendMatch.Instance.PlayTurn();
        s.Host.Step(1);
        // The frame after the turn starts is where a bot's plan would be drawn, so an empty line
        // on the idle piece means no plan was shown.
        Assert.Equal(0, idle.GetComponent<DrawPath>()!.FirstLine!.PositionCount);
        var launched = false;
        // Launch comes some frames after PlayTurn, so the velocities are read only once the play
        // event has fired, within 200 steps.
        GameManager.onLevelPlay += () => launched = true;
        Assert.True(s.Host.RunUntil(() => launched, 200));
        // The shot was aimed at -4 along Z, so the piece must move in that direction at more than
        // 2 units a second, while the idle one stays at rest to three decimals.
        Assert.True(aimed.GetComponent<Body>()!.Velocity.Z < -2f);
        Assert.Equal(0f, idle.GetComponent<Body>()!.Velocity.Length(), 3);

        // The next turn starts with no shot on either orange piece and player 1 aiming.
        Assert.True(s.Host.RunUntil(() => FriendMatch.CurrentStep == FriendStep.PlayerOneAims, 60 * 20));
        Assert.Equal(Vector3.Zero, aimed.AimedShot);
        Assert.Equal(Vector3.Zero, idle.AimedShot);
    }

    [Fact]
    public void PiecesSettlingAfterAGoalStartNoTurnUntilThePitchIsReset()
    {
        using var s = new BusterScene();
        s.PlayFriendTo(FriendStep.ReadyCover);
        FriendMatch.Instance.PlayTurn();
        // The goal is raised straight through the event, without a ball crossing the line, which
        // leaves the score keeper with a reset pending.
        GameManager.onGoal!(GoalGateType.Player);
        var score = LevelManager.Instance.CurrentLevel!.GetComponent<CheckWinLoseGame>()!;
        Assert.True(score.IsResetPending);

        // Everything stops moving before the reset: player 1 may not start a hand-over the reset would undo.
        s.EndTurn();
        Assert.Equal(FriendStep.Turn, FriendMatch.CurrentStep);
        Assert.False(FriendMatch.IsAimingOpen);

        Assert.True(s.Host.RunUntil(() => !score.IsResetPending, 60 * 10), "the pitch was never reset");
        // The step moves on only once the pending reset has run.
        Assert.Equal(FriendStep.PlayerOneAims, FriendMatch.CurrentStep);
    }

    [Fact]
    public void TheChoiceIsStoredButTheSelfPlayerPlaysTheBotsWithoutTouchingIt()
    {
        using var s = new BusterScene();
        FriendMatch.Instance.ChooseOpponent(Opponent.Friend);
        Assert.Equal(1, Prefs.GetInt("Opponent"));
        Assert.True(FriendMatch.IsOn);

        // Adding the self player turns friend mode off for the session only; the stored 1 stays
        // for the next start by a person.
        AutoPlayer.AddTo(s.Host.World);
        s.Host.Step(1);
        Assert.False(FriendMatch.IsOn);
        Assert.Equal(1, Prefs.GetInt("Opponent"));
    }
}
