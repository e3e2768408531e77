using System.Numerics;
using BenchmarkDotNet.Attributes;
using Turnball.Content;
using Turnball.Engine.Hosting;
using Turnball.Game.Bots;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Bench.Bots;

/// <summary>
/// One bot's goal planning in its worst case on a real level (Level05: walls, four corner blades, two
/// players and two bots): the ball is pressed against the far end wall, so no straight, one-wall or
/// two-wall shot reaches its back and the planner runs every probe (up to 1801 capsule casts) before
/// falling back to running at the ball.
/// </summary>
[MemoryDiagnoser]
public class BotPlanningBench
{
    private HeadlessHost _host = null!;
    private Bot _bot = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Level = 5, Seed = 1 });
        _host.Step(3);
        var level = LevelManager.Instance.CurrentLevel ?? throw new InvalidOperationException("no level is ready");
        var ball = level.GetComponentInChildren<SoftBall>() ?? throw new InvalidOperationException("the level has no ball");
        ball.Transform.Position = new Vector3(-2.5f, ball.Transform.Position.Y, 8f - ball.Radius - 0.02f);
        _bot = level.GetComponentInChildren<Bot>() ?? throw new InvalidOperationException("the level has no bot");
        if (_bot.ScoreGoalAction())
        {
            throw new InvalidOperationException("a shot exists: this is not the worst case");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public bool ScoreGoalWithNoShot() => _bot.ScoreGoalAction();
}
