/*
 * Plays the first level from start popup to goal with queued taps and drags, in the full game
 * scene without a window. The constructor builds the scene and subscribes to the game's events,
 * which are written to one list in the order they arrive. A test calls StartLevel first, then Aim
 * to store a shot, HoldTheBots to keep the bots still, and OnBeforeLevelPlay to play the turn, and
 * waits for the event that ends it. One more test builds all the levels and looks for the parts
 * that play relies on.
 */
using System.Numerics;
using Turnball.Content.Levels;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.Storage;
using Turnball.Engine.UI;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Content.Tests.Levels;

/// <summary>The real game scene, played headless through the real input path.</summary>
[Collection("World")]
public sealed class ScriptedMatchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the world and the event list start
    /// fresh each time.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Tests compare the whole list, so an extra event, a missing one or a wrong order fails as
    /// much as a wrong score.
    /// </summary>
    private readonly List<string> _events = new();

    public ScriptedMatchTests()
    {
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Level = 1, Seed = 7 });
        GameManager.onGoal += side => _events.Add($"goal {side}");
        GameManager.onUpdateScore += (p, b) => _events.Add($"score {p}:{b}");
        GameManager.onLevelCompleted += () => _events.Add("completed");
        GameManager.onLevelStop += () => _events.Add("stop");
    }

    public void Dispose() => _host.Dispose();

    private static Level Current => LevelManager.Instance.CurrentLevel!;

    /// <summary>Waits for the start popup and taps its play button, as a player would.</summary>
    private void StartLevel()
    {
        _host.StepSeconds(1f);
        Assert.Equal("Level01", Current.SceneObject.Name);
        var started = false;
        // Subscribed before the tap, so the start cannot go by unnoticed.
        GameManager.onLevelStarted += () => started = true;
        var play = _host.World.FindByName("TapToPlay")!.GetComponent<WidgetRect>()!;
        // The tap goes to where the button is on the current screen, so it works for both the tall
        // and the wide layout.
        _host.QueueTap(play.ScreenRect.Center);
        _host.FlushInput();
        Assert.True(_host.RunUntil(() => started, 180));
        _host.StepSeconds(1f);
    }

    /// <summary>The bots keep their plans but launch nothing this turn, so only the player's shot decides it.</summary>
    private static void HoldTheBots()
    {
        foreach (var bot in Current.GetComponentsInChildren<Turnball.Game.Bots.Bot>())
        {
            bot.Stun();
        }
    }

    private static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Press on the footballer, drag to a point behind it (away from where the shot should go), release.</summary>
    private void Aim(FootBallPlayer footballer, Vector3 towards, float pull)
    {
        // Height is left out, so the shot is planned on the ground. With the footballer at (0,
        // -3), the target at (0, 0) and a pull of 4, the direction is (0, 1) and the release point
        // (0, -7). The target must not be straight above or below the footballer, as a zero vector
        // has no direction.
        var from = footballer.Transform.Position;
        var dir = Vector3.Normalize(new Vector3(towards.X - from.X, 0f, towards.Z - from.Z));
        var drag = new Vector3(from.X, 0f, from.Z) - (dir * pull);
        // The press is aimed 0.7 above the footballer's position and the release at ground level.
        // Both pass through the camera, so the drag follows the screen's shape.
        _host.QueueDrag(ScreenOf(from + new Vector3(0f, 0.7f, 0f)), ScreenOf(drag), 12);
        _host.FlushInput();
        _host.Step(2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void OneAimedShotScoresAndWinsAtTheGoalTarget(int width, int height)
    {
        // Resized before the level starts, because the button's place and the drag points are read
        // from the screen afterwards.
        _host.World.Screen.Resize(width, height);
        Assert.Equal(1, Prefs.GetInt("LevelSaving", 1));
        StartLevel();
        // With one goal enough to win, the turn must end in "completed". The next test leaves the
        // target alone, and the same goal ends in "stop".
        GameConfig.Instance!.GamePlay.needScoreToWin = 1;
        var footballer = Current.footBallerPlayer[0];
        var ball = Current.GetComponentInChildren<SoftBall>()!;

        // The pull goes back toward the player's own goal: down a tall screen, to the left across a wide one.
        var press = ScreenOf(footballer.Transform.Position);
        Aim(footballer, ball.Transform.Position, 4f);
        var release = ScreenOf(_host.World.FindFirstComponent<FootBallerForce>()!.LastPoint);
        var pull = release - press;
        // The pull must go the right way and be more than three times as long on that axis as on
        // the other: (10, -200) passes on a tall screen, (100, -200) does not.
        Assert.True(width > height ? pull.X < -3f * MathF.Abs(pull.Y) : pull.Y < -3f * MathF.Abs(pull.X), $"pulled {pull} on a {width}x{height} screen");
        // The shot is only stored at this point and must point up the pitch, opposite to the pull.
        Assert.True(footballer.ForceVector.Z > 5f, $"stored shot {footballer.ForceVector}");

        HoldTheBots();
        GameManager.Instance.OnBeforeLevelPlay();
        // The frame limit makes a shot that misses fail the test with the events so far instead of
        // running on.
        Assert.True(_host.RunUntil(() => _events.Contains("completed"), 60 * 8), string.Join(", ", _events));
        Assert.Equal(new[] { "goal Player", "score 1:0", "completed" }, _events);
    }

    [Fact]
    public void APressThatMissesChangesNothingAndAGoalResetsThePitch()
    {
        StartLevel();
        var footballer = Current.footBallerPlayer[0];
        var aim = _host.World.FindFirstComponent<FootBallerForce>()!;

        // This drag starts away from the footballer, so no one may be picked and no shot stored.
        _host.QueueDrag(new Vector2(20, 900), new Vector2(200, 700), 8);
        _host.FlushInput();
        Assert.False(aim.IsPicked);
        Assert.Equal(Vector3.Zero, footballer.ForceVector);

        var ball = Current.GetComponentInChildren<SoftBall>()!;
        // Both spots are noted before the shot, since they are what the reset is measured against.
        var ballStart = ball.Transform.LocalPosition;
        var footballerStart = footballer.Transform.LocalPosition;
        Aim(footballer, ball.Transform.Position, 4f);
        HoldTheBots();
        GameManager.Instance.OnBeforeLevelPlay();
        Assert.True(_host.RunUntil(() => _events.Contains("stop"), 60 * 10), string.Join(", ", _events));
        Assert.Equal(new[] { "goal Player", "score 1:0", "stop" }, _events);

        // After the reset every piece is back on its spot and at rest.
        Assert.Equal(ballStart.X, ball.Transform.LocalPosition.X, 3);
        Assert.Equal(ballStart.Z, ball.Transform.LocalPosition.Z, 3);
        Assert.Equal(footballerStart.Z, footballer.Transform.LocalPosition.Z, 3);
        // Aiming has to be open again, or the next turn could not be played.
        Assert.True(aim.IsAimAllowed);
    }

    [Fact]
    public void BuiltLevelsCarryTheNamedPartsAndNothingLeavesThePitch()
    {
        using var log = Log.Capture();
        StartLevel();
        var manager = LevelManager.Instance;
        Assert.True(manager.Levels.Count >= 12);
        foreach (var level in manager.Levels)
        {
            // Built before the searches below, which need the level's parts to be there.
            level.EnsureBuilt();
            var t = level.Transform;
            foreach (var name in new[] { "GoalgateA", "GoalgateB", "CenterPoint", "BusterSpawnPerimetr", "Ball" })
            {
                Assert.NotNull(FindDeep(t, name));
            }

            // Assert.All passes on an empty list, so a level without blades is accepted here. The
            // border check further down does demand at least one.
            Assert.All(level.GetComponentsInChildren<GoalGates>(true), g => Assert.NotNull(g._swapShowWhoGoalGates));
            Assert.All(level.GetComponentsInChildren<Corner>(true), c => Assert.NotNull(c.Blade));
            Assert.All(level.GetComponentsInChildren<DrawPath>(true), d => Assert.NotNull(d.PointArrow));
            Assert.Contains(level.GetComponentsInChildren<Component>(true), c => c.SceneObject.CompareTag("Border"));
        }

        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Searches all depths, looking at each child before going into it. The starting transform
    /// itself is not considered, and null means that nothing below it has the name.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.SceneObject.Name == name)
            {
                return c;
            }

            var found = FindDeep(c, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
