using System.Numerics;
using Turnball.Game.Core;

namespace Turnball.Game.Tests.Core;

/// <summary>Hurrying a turn changes how soon it ends, never how it ends.</summary>
[Collection("World")]
public sealed class TurnFastForwardTests
{
    /// <summary>
    /// Hurried from the start-turn tap on: the second the bots' plans show, the turn, and after the goal
    /// its live moment, its replay and the wait before the reset all play faster, and every turn still
    /// ends on the same frame of play, the same step and in the same poses.
    /// </summary>
    [Theory]
    [InlineData(Hurry.Space)]
    [InlineData(Hurry.Pointer)]
    [InlineData(Hurry.Button)]
    public void AHurriedSeededMatchEndsEveryTurnInTheSamePosesAsAtNormalSpeed(Hurry hurry)
    {
        List<string> normal;
        int normalFrames;
        using (var run = new SeededTurns(level: 1, seed: 2))
        {
            run.Play(turns: 16);
            normal = run.Journal;
            normalFrames = run.HostFrames;
            Assert.Equal(0, run.HurriedHostFrames);

            // The seed gives a goal, shown again, so its replay and the reset after it are in the comparison too.
            Assert.True(run.GoalReplays > 0, string.Join(" | ", normal));
        }

        using var hurried = new SeededTurns(level: 1, seed: 2, hurry);
        hurried.Play(turns: 16);

        // Same frames of play, same steps, same poses at every turn's end; speed back to 1 at each end.
        Assert.Equal(normal, hurried.Journal);
        Assert.DoesNotContain(hurried.Journal, line => line.StartsWith("shown at 3x", StringComparison.Ordinal));
        Assert.True(hurried.HurriedRevealFrames > 0, "the bots' plans showed hurried");
        Assert.True(hurried.HurriedGoalReplayFrames > 0, "the goal's replay played hurried");
        Assert.True(hurried.HostFrames < normalFrames * 0.6f, $"{hurried.HostFrames} host frames hurried, {normalFrames} at normal speed");
        Assert.False(hurried.ButtonShownBetweenTurns);
        Assert.False(hurried.FastForward.IsHurried);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    public void TheButtonTogglesOnlyFromTheStartTurnTapUntilTheTurnEndsAtTheConfiguredSpeed(int speed)
    {
        using var run = new SeededTurns(level: 1, seed: 2);
        run.Play(turns: 1);
        var ff = run.FastForward;

        // Tuned in play (the tuning panel): the next hurried turn plays at the new speed.
        GameConfig.Instance!.GamePlay.fastForwardSpeed = speed;

        // Between turns a tap does nothing and nothing is hurried.
        ff.Toggle();
        Assert.False(ff.Toggled);
        Assert.False(ff.IsHurried);

        var footballer = LevelManager.Instance.CurrentLevel!.footBallerPlayer[0];
        footballer.SetForceVector(new Vector3(6f, 0f, 20f));
        GameManager.Instance.OnBeforeLevelPlay();
        Assert.True(ff.CanHurry);
        Assert.True(ff._button!.SceneObject.ActiveInHierarchy);

        // Tapped while the bots' plans show, it holds for the turn that follows.
        ff.Toggle();
        run.Host.Step();
        Assert.True(ff.IsHurried);
        Assert.Equal(speed, run.Host.World.Time.PlaySpeed);
        var launched = false;
        GameManager.onLevelPlay += () => launched = true;
        Assert.True(run.Host.RunUntil(() => launched, 200));
        Assert.True(ff.Toggled, "at launch");
        run.Host.Step();
        Assert.True(ff.Toggled);
        Assert.True(ff.IsHurried);
        ff.Toggle();
        run.Host.Step();
        Assert.False(ff.IsHurried);
    }
}
