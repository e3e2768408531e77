using System.Numerics;
using Turnball.Engine.Input;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Replay;
using Turnball.Game.Services;
using Turnball.Game.Util.Extensions;

namespace Turnball.Game.Tests.Replay;

/// <summary>After a goal the match waits while its replay shows, and goes on at once when it is skipped.</summary>
[Collection("World")]
public sealed class GoalReplayTests
{
    public enum Ending
    {
        Itself,
        Tap,
        Key,
    }

    /// <summary>
    /// A turn in which nothing is shot, the ball put over the bots' goal line a second in: the goal counts
    /// at once, but its score, the pitch's reset and the next turn wait until its replay has played out
    /// (or a tap or a key ended it); the physics stands still meanwhile and the camera comes back.
    /// </summary>
    [Theory]
    [InlineData(Ending.Itself)]
    [InlineData(Ending.Tap)]
    [InlineData(Ending.Key)]
    public void TheScoreAndTheResetWaitForTheReplay(Ending ending)
    {
        using var rig = new ReplayRig(1);
        rig.Host.World.Renderer = new NotingRenderer(ReplayRig.Pieces());
        var score = ReplayRig.Level.GetComponent<CheckWinLoseGame>()!;
        var camera = Engine.Rendering.Camera.Main!.Transform;
        var home = (camera.LocalPosition, camera.LocalRotation);
        var homeHeight = camera.Position.Y;
        var goals = 0;
        GameManager.onGoal += _ => goals++;
        StartATurn(rig);
        ReplayRig.PutBallIn("GoalgateB");
        Assert.True(rig.Host.RunUntil(() => goals == 1, 10));

        Assert.Empty(rig.Scores);
        Assert.Equal(1, score.ScorePlayer);
        Assert.True(score.IsResetPending);
        Assert.True(rig.Replay.IsGoalReplayPending);
        var stops = rig.Stops;

        // The live moment, then the replay at half speed from the low camera.
        rig.Host.StepSeconds(MatchReplay.GoalBeatSeconds + 0.04f);
        Assert.Equal(ReplayKind.Goal, rig.Replay.Playing);
        Assert.Equal(0.5f, rig.Replay.Speed);
        var steps = rig.Host.World.Time.StepCount;
        rig.Host.StepSeconds(0.6f);
        Assert.True(rig.Replay.IsCameraAway);
        Assert.True(camera.Position.Y < homeHeight * 0.5f, $"a low camera, at {camera.Position} (the match camera at {homeHeight})");
        Assert.True(rig.Host.World.FindFirstComponent<ReplayOverlay>()!.IsShown);
        Assert.Equal(steps, rig.Host.World.Time.StepCount);
        Assert.Empty(rig.Scores);

        switch (ending)
        {
            case Ending.Itself:
                Assert.True(rig.Host.RunUntil(() => !rig.Replay.IsPlaying, 60 * 10));
                Assert.InRange(rig.Replay.ShownFrame, rig.Replay.ToFrame, rig.Replay.ToFrame + 1);
                break;
            case Ending.Tap:
                rig.TapScreen();
                break;
            case Ending.Key:
                rig.PressKey(Key.Enter);
                break;
        }

        Assert.False(rig.Replay.IsPlaying);
        Assert.Equal(["1:0 at step " + steps], rig.Scores);
        Assert.Equal(stops, rig.Stops);

        // Then the match goes on as after any goal: the pause, the reset, the next turn; the camera back home.
        Assert.True(rig.Host.RunUntil(() => rig.Stops > stops, 60 * 3));
        Assert.False(score.IsResetPending);
        Assert.False(rig.Replay.IsCameraAway);
        Assert.Equal(home, (camera.LocalPosition, camera.LocalRotation));
    }

    /// <summary>Without anything drawing, or with replays switched off, the score and the reset come exactly when they did before.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void NoReplayWhenNothingDrawsOrTheyAreSwitchedOff(bool draws, bool replaysOn)
    {
        using var rig = new ReplayRig(1);
        StorageManager.Instance.IsReplaysOn = replaysOn;
        if (draws)
        {
            rig.Host.World.Renderer = new NotingRenderer(ReplayRig.Pieces());
        }

        var goalStep = -1L;
        GameManager.onGoal += _ => goalStep = rig.Host.World.Time.StepCount;
        StartATurn(rig);
        ReplayRig.PutBallIn("GoalgateB");
        var stops = rig.Stops;
        Assert.True(rig.Host.RunUntil(() => goalStep > 0, 10));
        Assert.Equal(["1:0 at step " + goalStep], rig.Scores);
        Assert.False(rig.Replay.IsGoalReplayPending);

        var frames = 0;
        while (rig.Stops == stops && frames < 200)
        {
            rig.Host.Step();
            frames++;
            Assert.False(rig.Replay.IsPlaying);
        }

        // The reset after a goal waits its usual second of real time, no more.
        Assert.Equal(GameConfig.Instance!.GamePlay.timeResetAfterGoal, frames * 0.02f, 0.03f);
    }

    /// <summary>A soft shot, the bots held: a second of the turn to show before the ball is put in.</summary>
    /// <summary>
    /// A bot stands where the goal camera's usual pose (low, on the side away from the ball) would look
    /// through it at the ball: the camera takes another pose, and on every frame of the replay the ball is in
    /// the picture with no piece between.
    /// </summary>
    [Fact]
    public void TheGoalCameraKeepsTheBallInSightPastAPieceStandingInItsWay()
    {
        using var rig = new ReplayRig(1);
        rig.Host.World.Renderer = new NotingRenderer(ReplayRig.Pieces());
        var level = ReplayRig.Level;
        var a = level.SceneObject.Transform.Find("GoalgateA")!.Position;
        var b = level.SceneObject.Transform.Find("GoalgateB")!.Position;
        var along = Vector3.Normalize(new Vector3(b.X - a.X, 0f, b.Z - a.Z));
        var right = Vector3.Cross(Vector3.UnitY, along);
        var half = level.GetComponent<PitchGuard>()!.HalfWidth;

        // The ball off to the right of the line between the goals: the usual pose is on the left.
        var ballBody = ReplayRig.Ball.SceneObject.GetComponent<Body>()!;
        var parked = ReplayRig.Ball.Position + (right * 1.5f);
        ballBody.MovePosition(parked);
        rig.Host.Step(2);
        parked = ReplayRig.Ball.Position;
        var eye = new Vector3(a.X, 0f, a.Z) - along + (right * (-MatchReplay.EyeAside * half)) + (Vector3.UnitY * MatchReplay.EyeHeight);

        // The bot on that line of sight, where it passes at the height of a piece's middle.
        var t = (MatchReplay.EyeHeight - 0.65f) / (MatchReplay.EyeHeight - parked.Y);
        var block = eye + ((parked - eye) * t);
        var bot = level.GetComponentInChildren<Bot>()!;
        bot.Transform.Position = new Vector3(block.X, bot.Transform.Position.Y, block.Z);
        rig.Host.Step(2);

        var goals = 0;
        GameManager.onGoal += _ => goals++;
        HoldTheBots();

        // A footballer runs slowly off to the side, away from the ball, so the turn is still under way.
        level.footBallerPlayer[0].SetForceVector(-right * 2.5f);
        rig.LaunchTurn();
        rig.Host.Step(50);
        Assert.True(level.IsCheckingStop, "the turn still runs");
        ReplayRig.PutBallIn("GoalgateB");
        Assert.True(rig.Host.RunUntil(() => goals == 1, 10));
        Assert.True(rig.Host.RunUntil(() => rig.Replay.Playing == ReplayKind.Goal, 60 * 3));

        // Once the camera has got there: the parked ball in the picture, nothing between.
        rig.Host.StepSeconds(0.6f);
        var cam = Engine.Rendering.Camera.Main!;
        var screen = rig.Host.World.Screen;
        var seen = 0;
        while (rig.Replay.Playing == ReplayKind.Goal && seen < 400)
        {
            var ball = ReplayRig.Ball.Position;
            if (ball.DistanceWitoutY(parked) < 0.1f)
            {
                var p = cam.WorldToScreenPoint(ball);
                Assert.True(p.Z > 0f && p.X > 0f && p.X < screen.Width && p.Y > 0f && p.Y < screen.Height, $"the ball is out of the picture at {p}");
                var from = cam.Transform.Position;
                foreach (var piece in ReplayRig.Pieces())
                {
                    if (piece == ReplayRig.Ball)
                    {
                        continue;
                    }

                    var middle = piece.Position + new Vector3(0f, 0.65f, 0f);
                    var seg = ball - from;
                    var k = Vector3.Dot(middle - from, seg) / seg.LengthSquared();
                    if (k > 0.02f && k < 0.98f)
                    {
                        Assert.True(Vector3.Distance(from + (seg * k), middle) >= 0.4f, $"{piece.SceneObject.Name} stands between the camera and the ball");
                    }
                }

                seen++;
            }

            rig.Host.Step();
        }

        Assert.True(seen > 10, $"only {seen} frames of the replay showed the parked ball");
    }

    private static void StartATurn(ReplayRig rig)
    {
        HoldTheBots();
        ReplayRig.AimAtBall(3f);
        rig.LaunchTurn();
        rig.Host.Step(50);
        Assert.True(ReplayRig.Level.IsCheckingStop, "the turn still runs");
        Assert.Empty(rig.Scores);
    }

    private static void HoldTheBots()
    {
        foreach (var bot in ReplayRig.Level.GetComponentsInChildren<Bot>())
        {
            bot.Stun();
        }
    }
}
