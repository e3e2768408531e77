/*
 * Plays levels one after another in a headless world and checks which ones stay built and how many
 * scene objects are left. The constructor gives each test its own host and game scene, and Play
 * then loads a level and waits until it is showing. Results are read from the static
 * LevelManager.Instance, and the level choice goes through Prefs, so the tests share the "World"
 * collection, whose tests xUnit does not run in parallel.
 */
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Content.Tests.Levels;

/// <summary>A session that visits every level keeps the level in play built, not every level it saw.</summary>
[Collection("World")]
public sealed class LevelTakeDownTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LevelTakeDownTests()
    {
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Seed = 7 });
        _host.Step(60);
    }

    public void Dispose() => _host.Dispose();

    private void Play(int level)
    {
        // LoadLevel takes no argument, so the level number has to be stored before the call.
        Prefs.SetInt("LevelSaving", level);
        GameManager.Instance.LoadLevel();
        // When the wanted level is already in play this can hold at once, so the 30 steps below
        // also give a replay time to run.
        Assert.True(_host.RunUntil(() => LevelManager.Instance.CurrentLevel is { } l && l.SceneObject.ActiveSelf && l.SceneObject.Name == $"Level{level:00}", 120), $"level {level} did not load");
        _host.Step(30);
    }

    /// <summary>
    /// Walks the whole world from its roots, not just the level, so an object left behind under
    /// another parent is counted too. A root with two childless children gives 3.
    /// </summary>
    private int Objects()
    {
        var n = 0;
        foreach (var root in _host.World.Roots)
        {
            n += Count(root.Transform);
        }

        return n;

        static int Count(Transform t)
        {
            var c = 1;
            for (var i = 0; i < t.ChildCount; i++)
            {
                c += Count(t.GetChild(i));
            }

            return c;
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void TwoLapsOfEveryLevelHoldOneLevelBuiltAndAsManyObjectsAsOne()
    {
        using var log = Log.Capture();
        var levels = LevelManager.Instance.Levels.Count;
        // One slot more than there are levels, because level numbers start at 1.
        var afterFirstLap = new int[levels + 1];
        for (var lap = 0; lap < 2; lap++)
        {
            for (var level = 1; level <= levels; level++)
            {
                Play(level);
                var built = LevelManager.Instance.Levels.Where(l => l.IsBuilt).Select(l => l.SceneObject.Name).ToList();
                Assert.Equal([$"Level{level:00}"], built);
                if (lap == 0)
                {
                    afterFirstLap[level] = Objects();
                }
                else
                {
                    // Compared per level, as levels differ in size. One object leaked per load
                    // would raise each count by the number of levels.
                    Assert.Equal(afterFirstLap[level], Objects());
                }
            }
        }

        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ALevelTakenDownPlaysAgainFromItsStart()
    {
        Play(2);
        var first = LevelManager.Instance.CurrentLevel!;
        var ball = first.GetComponentInChildren<SoftBall>()!.Transform.Position;
        Play(3);
        Assert.False(first.IsBuilt);
        Assert.Equal(0, first.Transform.ChildCount);

        Play(2);
        Assert.Same(first, LevelManager.Instance.CurrentLevel);
        Assert.True(first.IsBuilt);
        // The ball is looked up again because the first one went with the level's children; only
        // the Level itself is kept.
        Assert.Equal(ball, first.GetComponentInChildren<SoftBall>()!.Transform.Position);
        Assert.NotEmpty(first._resets);
        Assert.NotNull(first.busterGiftSpawner);
    }

    [Fact]
    public void ALostLevelPlayedAgainIsNotTakenDown()
    {
        Play(2);
        var level = LevelManager.Instance.CurrentLevel!;
        var ball = level.GetComponentInChildren<SoftBall>();
        Play(2);
        Assert.True(level.IsBuilt);
        // The same ball instance proves nothing was rebuilt; IsBuilt would also be true after a
        // rebuild.
        Assert.Same(ball, level.GetComponentInChildren<SoftBall>());
    }
}
