/*
 * Checks the way from a ball entering a goal to the score and the end of the level. GoalGates
 * reports the scoring side through the static GameManager.onGoal, which the constructor hooks up
 * to a list, and CheckWinLoseGame counts those reports and either completes the level or schedules
 * a pitch reset. The gate tests roll a real ball into a trigger, while the score test raises
 * onGoal itself and needs no ball or gate. Because the callbacks are static, test classes using
 * them must not run at the same time.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Tests.Match;

[Collection("World")]
public sealed class GoalAndScoreTests : IDisposable
{
    private readonly MatchRig _rig = new();
    private readonly List<GoalGateType> _goals = new();

    public GoalAndScoreTests() => GameManager.onGoal += _goals.Add;

    public void Dispose() => _rig.Dispose();

    private static GoalGates Goal(GoalGateType side, Vector3 at)
    {
        var so = new SceneObject(side == GoalGateType.Player ? "GoalgateA" : "GoalgateB");
        so.Transform.Position = at;
        // As a trigger the box detects the ball without stopping it, which lets the ball roll on
        // into a second goal behind the first.
        so.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 1f, 1f) });
        so.AddComponent<ParticleEffect>();
        new SceneObject("TextWhoGoal", so.Transform).SetActive(false);
        var g = so.AddComponent(new GoalGates { _gateType = side });
        return g;
    }

    [Theory]
    [InlineData(GoalGateType.Player, false, GoalGateType.Bot)]
    [InlineData(GoalGateType.Player, true, GoalGateType.Player)]
    [InlineData(GoalGateType.Bot, false, GoalGateType.Player)]
    public void BallInAGoalScoresForTheAttackersUnlessSwapped(GoalGateType gate, bool swapped, GoalGateType scorer)
    {
        GoalGates goal = null!;
        SoftBall ball = null!;
        _rig.Build(() =>
        {
            goal = Goal(gate, new Vector3(0f, 0.5f, 5f));
            ball = MatchRig.Ball(new Vector3(0f, 0.3f, 3f));
        });
        if (swapped)
        {
            goal.SwapGoals();
        }

        ball.GetComponent<Body>()!.Velocity = new Vector3(0f, 0f, 4f);
        _rig.Host.Step(60);

        Assert.Equal(new[] { scorer }, _goals);
        // One goal both closes the gate and uses up the swap, so the next goal after a reset
        // counts the normal way again.
        Assert.False(goal.CanGoal);
        Assert.False(goal.IsSwapped);
        Assert.False(goal._swapShowWhoGoalGates!.ActiveSelf);
    }

    [Fact]
    public void NoSecondGoalCountsUntilTheReset()
    {
        GoalGates a = null!;
        GoalGates b = null!;
        SoftBall ball = null!;
        _rig.Build(() =>
        {
            a = Goal(GoalGateType.Bot, new Vector3(0f, 0.5f, 3f));
            b = Goal(GoalGateType.Player, new Vector3(0f, 0.5f, 6f));
            ball = MatchRig.Ball(new Vector3(0f, 0.3f, 1f));
        });
        // The ball crosses the Bot gate at z 3 and goes on to the Player gate at z 6. Only the
        // first may report, so a Bot entry in the list would mean the second gate was still open.
        ball.GetComponent<Body>()!.Velocity = new Vector3(0f, 0f, 8f);
        _rig.Host.Step(90);

        Assert.Equal(new[] { GoalGateType.Player }, _goals);
        a.Resets();
        b.Resets();
        Assert.True(a.CanGoal && b.CanGoal);
    }

    [Fact]
    public void TargetReachedEndsTheLevelAtOnceOtherwiseThePitchResetsAfterThePause()
    {
        var stops = 0;
        var completed = 0;
        CheckWinLoseGame score = null!;
        _rig.Build(() =>
        {
            new SceneObject("GameManager").AddComponent<GameManager>();
            var level = new SceneObject("Level");
            level.AddComponent<Level>();
            score = level.AddComponent<CheckWinLoseGame>();
        });
        // Hooked up after the build, so that only stops caused by the goals below are counted.
        GameManager.onLevelStop += () => stops++;
        GameManager.onLevelCompleted += () => completed++;
        _rig.GamePlay.needScoreToWin = 2;

        GameManager.onGoal!(GoalGateType.Player);
        Assert.True(score.IsResetPending);
        // Checking at 0.9 and again at 1.1 seconds brackets the pause without depending on the
        // exact step it ends on.
        _rig.Host.StepSeconds(0.9f);
        Assert.Equal(0, stops);
        _rig.Host.StepSeconds(0.2f);
        Assert.Equal(1, stops);

        // The second goal reaches needScoreToWin, so the level completes within this call and no
        // reset is left waiting.
        GameManager.onGoal!(GoalGateType.Player);
        Assert.Equal(1, completed);
        Assert.False(score.IsResetPending);
        Assert.Equal(2, score.ScorePlayer);

        // Disabling the level clears the score and drops a pending reset.
        GameManager.onGoal!(GoalGateType.Bot);
        score.SceneObject.SetActive(false);
        // This outlasts the pause, so a reset that survived the disabling would raise stops to 2.
        _rig.Host.StepSeconds(1.5f);
        Assert.Equal(1, stops);
        Assert.Equal(0, score.ScorePlayer);
    }
}
