using Turnball.Engine.Input;
using Turnball.Engine.Scene;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Replay;
using Turnball.Game.Services;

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
