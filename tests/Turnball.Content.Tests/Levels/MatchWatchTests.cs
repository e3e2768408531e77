/*
 * Checks what the match watch reports as a problem when a turn ends, on level 1 of the real scene.
 * Each test arranges the pieces or leaves them alone, then ends the turn itself with
 * GameManager.LevelStop instead of playing a shot. The outcome is read twice, from the player's
 * problem count and from the captured error log. Errors a test provokes on purpose are announced
 * to the host with ExpectErrors beforehand.
 */
using System.Numerics;
using Turnball.Content.Levels;
using Turnball.Engine.Hosting;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Game.Autoplay;
using Turnball.Game.Core;
using Turnball.Game.Match;
using Turnball.Game.Util.Extensions;

namespace Turnball.Content.Tests.Levels;

/// <summary>The self-play's match watch on the real scene: what it must call a problem at a turn's end, and what not.</summary>
[Collection("World")]
public sealed class MatchWatchTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameLength = 0.02f };
    private readonly AutoPlayer _player;

    public MatchWatchTests()
    {
        _host.World.Screen.Resize(540, 960);
        GameScene.Build(_host.World, new GameOptions { Level = 1, Seed = 7 });
        _player = AutoPlayer.AddTo(_host.World);
        // With the player disabled, the turns come from the tests' own LevelStop calls.
        _player.Enabled = false;
        // Half the pitch's extent from its centre, with the goal depth added lengthwise so that
        // the inside of a goal still counts as within it. A level without PitchInfo gives zero.
        MatchWatch.AddTo(_player, level => level.GetComponent<PitchInfo>() is { } pitch
            ? new Vector2(pitch.Width * 0.5f, (pitch.Length * 0.5f) + pitch.GoalDepth)
            : Vector2.Zero);
        _host.StepSeconds(1f);
    }

    public void Dispose() => _host.Dispose();

    private static Level Current => LevelManager.Instance.CurrentLevel!;

    /// <summary>
    /// behindLine runs along the goal's own Z axis: positive is inside the goal, and -0.5 is in
    /// front of it on the pitch, where resting is allowed.
    /// </summary>
    [Theory]
    [InlineData("Bot1", "GoalgateA", 0.5f, true)]
    [InlineData("Footballer1", "GoalgateA", 0.3f, true)]
    [InlineData("Footballer1", "GoalgateB", 0.9f, true)]
    [InlineData("Bot1", "GoalgateB", -0.5f, false)]
    public void AFootballerOrBotRestingInAGoalIsAProblem(string piece, string goal, float behindLine, bool problem)
    {
        if (problem)
        {
            _host.ExpectErrors($"{piece} of Level01 rests inside {goal}");
        }

        using var log = Log.Capture();
        var body = Current.Transform.FindDeepChild<Body>(piece)!;
        var gate = Current.Transform.FindDeepChild<GoalGates>(goal)!.Transform;
        // Working in the goal's local space lets the same offset serve both goals. The piece keeps
        // its own height.
        body.Transform.Position = gate.TransformPoint(new Vector3(0.2f, 0f, behindLine)) with { Y = body.Transform.Position.Y };
        // No step runs between the move and the stop, so physics cannot shift the piece first.
        GameManager.Instance.LevelStop();

        Assert.Equal(problem ? 1 : 0, _player.Stats.Problems);
        Assert.Equal(problem, log.Messages(LogLevel.Error).Any(m => m.Contains($"{piece} of Level01 rests inside {goal}", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABallNoTurnMovesForTwentyTurnsIsAProblem()
    {
        _host.ExpectErrors("has not moved for 20 turns");
        using var log = Log.Capture();
        var ball = Current.GetComponentInChildren<SoftBall>()!;
        // The limit itself is still allowed: stops 1 to 20 must report nothing, and the next one
        // reports exactly one problem.
        for (var turn = 1; turn <= MatchWatch.MaxTurnsBallUnmoved; turn++)
        {
            GameManager.Instance.LevelStop();
        }

        Assert.Equal(0, _player.Stats.Problems);

        // One turn more and it is stuck; a ball that moves starts the count again.
        GameManager.Instance.LevelStop();
        Assert.Equal(1, _player.Stats.Problems);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("has not moved for 20 turns", StringComparison.Ordinal));
        _ = ball;
    }
}
