using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Tests.Replay;

namespace Turnball.Game.Tests.Perf;

[Collection("World")]
public sealed class TurnAllocationTests
{
    /// <summary>
    /// After one warm-up turn, the 700 frames from a second turn's PLAY TURN press (the press and its delayed start,
    /// the turn in play, its end, the rest after it) make no garbage: the button's press and the countdown to play
    /// are kept tweens played again, and the physics' pair records, contact sets and sweep lists have their room
    /// from the start. Level 14 sweeps its fast pieces. A goal and a gift placed or taken are not in this window
    /// (the seed picks bots' moves that take no gift on level 5).
    /// </summary>
    [Theory]
    [InlineData(1, 3f, 7)]
    [InlineData(5, 7f, 3)]
    [InlineData(14, 7f, 7)]
    public void SevenHundredFramesFromASecondTurnsPressAllocateNothing(int level, float power, int seed)
    {
        using var rig = new ReplayRig(level, seed: seed);
        GameConfig.Instance!.GamePlay.needScoreToWin = 10;
        rig.Host.World.Renderer = new QuietRenderer();
        ReplayRig.AimAtBall(9f);
        rig.LaunchTurn();
        rig.FinishTurn();

        ReplayRig.AimAtBall(power);
        var stops = rig.Stops;
        var gifts = ReplayRig.Level.busterGiftSpawner?.Gifts.Count;
        var goals = rig.Scores.Count;
        rig.QueueTapOn("ButtonTapToStart");
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(700);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(stops + 1, rig.Stops);
        Assert.Equal(goals, rig.Scores.Count);
        Assert.Equal(gifts, ReplayRig.Level.busterGiftSpawner?.Gifts.Count);
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// Steady play with the events in it: a gift placed at the first turn's end is taken by a footballer in the
    /// second turn (it leaves the pitch switched off, kept by the spawner, and the player holds a power-up); from the
    /// third turn's PLAY TURN press to the rest after its end, where that same gift is placed again and the
    /// power-up's button shows, nothing allocates.
    /// </summary>
    [Fact]
    public void APressATurnAndAGiftPlacedAgainAllocateNothing()
    {
        using var rig = new ReplayRig(1, seed: 7);
        GameConfig.Instance!.GamePlay.needScoreToWin = 10;
        rig.Host.World.Renderer = new QuietRenderer();
        var spawner = ReplayRig.Level.busterGiftSpawner!;
        ReplayRig.AimAtBall(3f);
        rig.LaunchTurn();
        rig.FinishTurn();
        var gift = Assert.Single(spawner.Gifts);

        // The first footballer runs over the gift.
        ReplayRig.AimAtBall(3f);
        var runner = ReplayRig.Level.footBallerPlayer[0];
        var toGift = gift.Transform.Position - runner.Transform.Position;
        runner.SetForceVector(Vector3.Normalize(new Vector3(toGift.X, 0f, toGift.Z)) * 9f);
        rig.LaunchTurn();
        rig.FinishTurn();
        Assert.Empty(spawner.Gifts);
        Assert.False(gift.SceneObject.ActiveSelf);
        Assert.NotEqual(BusterAction.None, spawner.CurrentAction);

        ReplayRig.AimAtBall(3f);
        var stops = rig.Stops;
        rig.QueueTapOn("ButtonTapToStart");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2000 && rig.Stops == stops; i++)
        {
            rig.Host.Step(1);
        }

        rig.Host.Step(30);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(stops + 1, rig.Stops);
        Assert.Same(gift, Assert.Single(spawner.Gifts));
        Assert.True(gift.SceneObject.ActiveInHierarchy);
        Assert.Equal(0L, allocated);
    }

    /// <summary>
    /// A goal in steady play: after three goals of warm-up, the fourth turn (its PLAY TURN press, the ball put over
    /// the line, the goal's replay, the pieces put back at their start, the turn after) allocates nothing. The pieces
    /// put back keep their physics twins; the reset's wait is a kept call; the score's text was made at the start.
    /// </summary>
    [Fact]
    public void AGoalItsReplayAndTheResetAllocateNothing()
    {
        using var rig = new ReplayRig(1, seed: 7, goalsToWin: 10) { NotesScores = false };
        rig.Host.World.Renderer = new QuietRenderer();
        var goals = 0;
        GameManager.onGoal += _ => goals++;
        var ball = ReplayRig.Ball.SceneObject.GetComponent<Body>()!;
        var inside = ReplayRig.InsideGoal("GoalgateB");
        long allocated = 0;
        for (var round = 0; round < 4; round++)
        {
            ReplayRig.AimAtBall(3f);
            var stops = rig.Stops;
            rig.QueueTapOn("ButtonTapToStart");
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.Host.Step(120);
            ball.MovePosition(new Vector3(inside.X, ball.Transform.Position.Y, inside.Z));
            for (var i = 0; i < 5000 && rig.Stops == stops; i++)
            {
                rig.Host.Step(1);
            }

            rig.Host.Step(60);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(round + 1, goals);
            Assert.True(rig.Stops > stops);
        }

        Assert.False(rig.Replay.IsPlaying);
        Assert.Equal(0L, allocated);
    }

    private sealed class QuietRenderer : IRenderer
    {
        public void Draw(World world)
        {
        }
    }
}
