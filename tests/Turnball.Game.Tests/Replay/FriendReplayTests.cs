using Turnball.Engine.Input;
using Turnball.Engine.Rendering;
using Turnball.Game.Core;
using Turnball.Game.Replay;

namespace Turnball.Game.Tests.Replay;

/// <summary>Replays in a match against a friend: the goal's camera comes back to the end that was shown, and the covers keep the last turn hidden.</summary>
[Collection("World")]
public sealed class FriendReplayTests
{
    [Fact]
    public void AGoalReplayReturnsToPlayerOnesViewAndTheLastTurnShowsOnlyOnThePitchNeverUnderACover()
    {
        using var rig = new ReplayRig(1, friend: true);
        rig.Host.World.Renderer = new NotingRenderer(ReplayRig.Pieces());
        var camera = Camera.Main!.Transform;
        var button = rig.Host.World.FindByName("ButtonReplay", includeInactive: true)!;
        Assert.Equal(FriendStep.PlayerOneAims, FriendMatch.CurrentStep);

        // A soft shot by player 1, none by player 2, through DONE, READY, DONE and PLAY TURN.
        ReplayRig.AimAtBall(3f);
        Press(rig, "ButtonDone", FriendStep.PlayerTwoCover);
        Press(rig, "ButtonCover", FriendStep.PlayerTwoAims);
        Press(rig, "ButtonDone", FriendStep.ReadyCover);
        rig.TapWidget("ButtonCover");
        Assert.True(rig.Host.RunUntil(() => rig.Launched, 200), "the turn launched");
        var home = (camera.LocalPosition, camera.LocalRotation);
        rig.Host.Step(50);

        ReplayRig.PutBallIn("GoalgateB");
        Assert.True(rig.Host.RunUntil(() => rig.Replay.Playing == ReplayKind.Goal, 200), "the goal replay");
        Assert.True(rig.Host.RunUntil(() => !rig.Replay.IsPlaying, 60 * 10));
        Assert.Equal(["1:0 at step " + rig.Host.World.Time.StepCount], rig.Scores);
        Assert.True(rig.Host.RunUntil(() => FriendMatch.CurrentStep == FriendStep.PlayerOneAims && !rig.Replay.IsCameraAway, 60 * 5));
        Assert.Equal(home, (camera.LocalPosition, camera.LocalRotation));

        // Player 1 may watch the turn again; under the cover nothing of it shows, not even by R.
        rig.Host.Step(2);
        Assert.True(button.ActiveInHierarchy);
        rig.PressKey(Key.R);
        Assert.Equal(ReplayKind.Turn, rig.Replay.Playing);
        rig.TapWidget("ButtonSkip");
        rig.Host.Step(2);
        Press(rig, "ButtonDone", FriendStep.PlayerTwoCover);
        Assert.False(button.ActiveInHierarchy);
        rig.PressKey(Key.R);
        rig.Host.Step(5);
        Assert.False(rig.Replay.IsPlaying);

        // Player 2 watches it from their own end, and is still aiming after it.
        Press(rig, "ButtonCover", FriendStep.PlayerTwoAims);
        var farEnd = (camera.LocalPosition, camera.LocalRotation);
        rig.PressKey(Key.R);
        Assert.Equal(ReplayKind.Turn, rig.Replay.Playing);
        Assert.True(rig.Host.RunUntil(() => !rig.Replay.IsPlaying, 60 * 30));
        rig.Host.Step(2);
        Assert.Equal(FriendStep.PlayerTwoAims, FriendMatch.CurrentStep);
        Assert.Equal(farEnd, (camera.LocalPosition, camera.LocalRotation));
    }

    private static void Press(ReplayRig rig, string button, FriendStep then)
    {
        rig.TapWidget(button);
        Assert.True(rig.Host.RunUntil(() => FriendMatch.CurrentStep == then, 120), $"{button} did not lead to {then}");
        rig.Host.Step(2);
    }
}
