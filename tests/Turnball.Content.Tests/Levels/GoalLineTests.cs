using System.Numerics;
using Turnball.Content.Levels;
using Turnball.Engine.Physics;
using Turnball.Game.Busters;
using Turnball.Game.Core;
using Turnball.Game.Match;

namespace Turnball.Content.Tests.Levels;

/// <summary>
/// A ball whose centre is over the goal line between the posts is a goal, however it got there and
/// whatever its size; one short of the line, even touching it, is not.
/// </summary>
[Collection("World")]
public sealed class GoalLineTests : IDisposable
{
    private readonly ProbePitch _pitch = new();
    private readonly List<GoalGateType> _goals = new();

    public GoalLineTests() => GameManager.onGoal += _goals.Add;

    public void Dispose() => _pitch.Dispose();

    /// <summary>The probe pitch is 12 long: the bots' goal line, which the player attacks, lies at z = 6.</summary>
    private const float Line = 6f;

    private SoftBall BallAt(float x, float z, bool big)
    {
        var ball = _pitch.Ball;
        if (big)
        {
            ball.GetComponent<ChangeSizeBall>()!.SetBallBiggeest();
        }

        ball.GetComponent<Body>()!.MovePosition(new Vector3(x, ball.Transform.Position.Y, z));
        return ball;
    }

    [Theory]
    [InlineData("just over", 0f, 0.05f, false, true)]
    [InlineData("half over, by a post", 1.2f, 0.15f, false, true)]
    [InlineData("nearly wholly over", -0.8f, 0.28f, false, true)]
    [InlineData("big ball just over", 0f, 0.05f, true, true)]
    [InlineData("touching the line from the pitch", 0f, -0.1f, false, false)]
    [InlineData("big ball half over the line, centre short", 0f, -0.1f, true, false)]
    public void ABallAtRestScoresOnceItsCentreIsOverTheLine(string where, float x, float pastLine, bool big, bool scores)
    {
        BallAt(x, Line + pastLine, big);
        _pitch.Host.Step(10);

        Assert.True(scores ? _goals.SequenceEqual([GoalGateType.Player]) : _goals.Count == 0, $"{where}: goals {string.Join(", ", _goals)}");
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.7f, true)]
    [InlineData(0.8f, true)]
    public void ASlowBallRolledToTheLineScoresIfItStopsOverIt(float speed, bool over)
    {
        // From touching distance of the line, barely rolling: it stops short, or less than its radius over.
        var ball = BallAt(0.4f, Line - 0.35f, false);
        _pitch.Host.Step(1);
        ball.GetComponent<Body>()!.Velocity = new Vector3(0f, 0f, speed);
        for (var i = 0; i < 100 && (i == 0 || ball.Magnitude > 0f); i++)
        {
            _pitch.Host.Step(1);
        }

        var rest = ball.Transform.Position.Z - Line;
        Assert.True(ball.Magnitude == 0f, $"still rolling at {ball.Magnitude} m/s");
        Assert.True(over ? rest > 0f && rest < PieceTuning.BallRadius : rest < 0f, $"{speed} m/s came to rest {rest} m past the line");
        Assert.Equal(over ? [GoalGateType.Player] : [], _goals);
    }

    [Fact]
    public void AGoalAlreadyScoredLeavesTheOtherGoalDisarmedUntilTheReset()
    {
        var goals = _pitch.Root.GetComponentsInChildren<GoalGates>();
        BallAt(0f, Line + 0.1f, false);
        _pitch.Host.Step(5);
        BallAt(0f, -Line - 0.1f, false);
        _pitch.Host.Step(5);

        Assert.Equal([GoalGateType.Player], _goals);
        Assert.All(goals, g => Assert.False(g.CanGoal));
    }
}
