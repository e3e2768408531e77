using System.Numerics;
using Turnball.Content;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Physics;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Game.Tests.Bots;

/// <summary>
/// One whole match on a real level, headless: each turn the player's footballers are aimed straight at
/// the ball (as a plain player would), the turn is started through the game manager, the bots answer.
/// </summary>
internal sealed class BotMatch : IDisposable
{
    private int _stops;

    public BotMatch(int level, int seed)
    {
        Host = new HeadlessHost();
        Host.World.Screen.Resize(540, 960);
        GameScene.Build(Host.World, new GameOptions { Level = level, Seed = seed });
        GameManager.onLevelStop += () =>
        {
            _stops++;
            Events.Add($"f{Time.FrameCount} stop");
        };
        GameManager.onGoal += side => Events.Add($"f{Time.FrameCount} goal {side}");
        GameManager.onLevelPlay += () => Events.Add($"f{Time.FrameCount} play");
        GameManager.onUpdateScore += (p, b) => (PlayerScore, BotScore) = (p, b);
        GameManager.onLevelCompleted += () => Result = "won";
        GameManager.onLevelFailed += () => Result = "lost";
    }

    public HeadlessHost Host { get; }

    public int PlayerScore { get; private set; }

    public int BotScore { get; private set; }

    /// <summary>"won" or "lost" once the level is over.</summary>
    public string? Result { get; private set; }

    public int Turns { get; private set; }

    /// <summary>The frame of every play, stop and goal, for a match that goes wrong.</summary>
    public List<string> Events { get; } = new();

    /// <summary>Runs once the level is up, before the first turn (to change the goal target, say).</summary>
    public Action? BeforeKickOff { get; set; }

    public Level Level => LevelManager.Instance.CurrentLevel!;

    /// <summary>Plays turns until a side reaches the goal target or the turn limit is hit.</summary>
    public void Play(int maxTurns, float playerPower)
    {
        Host.Step(3);
        GameManager.Instance.StartLevel();
        Host.Step(10);
        BeforeKickOff?.Invoke();
        while (Result is null && Turns < maxTurns)
        {
            AimAtBall(playerPower);
            var stops = _stops;
            GameManager.Instance.OnBeforeLevelPlay();
            Turns++;

            // A turn ends with the level's stop (also after a goal's reset) or with the result.
            if (!Host.RunUntil(() => _stops > stops || Result is not null, 60 * 30))
            {
                throw new InvalidOperationException($"turn {Turns} never ended: {Moving()} :: {string.Join(", ", Events)}");
            }

            Host.Step(2);
        }
    }

    /// <summary>What still moves, for a turn that does not end.</summary>
    private string Moving()
    {
        var parts = new List<string>();
        foreach (var body in Level.GetComponentsInChildren<Body>())
        {
            if (body.Velocity.Length() >= 0.3f)
            {
                parts.Add($"{body.SceneObject.Name} {body.Velocity} at {body.Transform.Position}{(body.IsSleeping ? " asleep" : "")}");
            }
        }

        return $"{Level.SceneObject.Name} at {PlayerScore}:{BotScore}: " + string.Join("; ", parts);
    }

    private void AimAtBall(float power)
    {
        var ball = Level.GetComponentInChildren<SoftBall>()!.Transform.Position;
        foreach (var footballer in Level.footBallerPlayer)
        {
            var from = footballer.Transform.Position;
            var dir = new Vector3(ball.X - from.X, 0, ball.Z - from.Z);
            if (dir.LengthSquared() > 1e-6f)
            {
                footballer.SetForceVector(Vector3.Normalize(dir) * power);
            }
        }
    }

    public void Dispose() => Host.Dispose();
}
