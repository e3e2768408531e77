using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Game.Bots;

namespace Turnball.Content.Tests.Levels;

/// <summary>A bot whose goal attempt left the ball where it was plans another shot next time; one that moved the ball may plan the same.</summary>
[Collection("World")]
public sealed class BlockedShotTests
{
    private static float SameShot => Turnball.Game.Core.GameConfig.Instance!.GamePlay.sameShotDegrees;

    private static float Degrees(Vector3 a, Vector3 b)
    {
        var fa = Vector3.Normalize(a with { Y = 0f });
        var fb = Vector3.Normalize(b with { Y = 0f });
        return MathF.Acos(Math.Clamp(Vector3.Dot(fa, fb), -1f, 1f)) * (180f / MathF.PI);
    }

    [Theory]
    [InlineData("the ball in the open", 0f, 0f)]
    [InlineData("the ball by the side wall", 3.3f, -1f)]
    [InlineData("the ball near the player's goal", -1f, -4.5f)]
    public void AShotThatLeftTheBallWhereItWasIsNotPlannedAgain(string where, float x, float z)
    {
        using var pitch = new ProbePitch();
        var bot = pitch.Piece("Bot1").GetComponent<Bot>()!;
        var ball = pitch.Ball;
        ball.GetComponent<Body>()!.MovePosition(new Vector3(x, ball.Transform.Position.Y, z));
        pitch.Host.Step(2);

        _ = bot.ScoreGoalAction();
        var first = bot.ForceVector;
        _ = bot.ScoreGoalAction();
        var second = bot.ForceVector;

        // Nothing moved between the two: the first did not move the ball, so the second is another shot.
        Assert.True(Degrees(first, second) > SameShot, $"{where}: the same shot twice ({first}, {second})");

        // The ball moved: the planner is free to take its best shot again.
        ball.GetComponent<Body>()!.MovePosition(ball.Transform.Position + new Vector3(0.3f, 0f, 0f));
        pitch.Host.Step(2);
        _ = bot.ScoreGoalAction();
        var third = bot.ForceVector;
        ball.GetComponent<Body>()!.MovePosition(ball.Transform.Position - new Vector3(0.3f, 0f, 0f));
        pitch.Host.Step(2);
        _ = bot.ScoreGoalAction();
        Assert.True(Degrees(first, bot.ForceVector) <= SameShot, $"{where}: after the ball moved, {bot.ForceVector} instead of {first} ({third} between)");
    }

    [Fact]
    public void AShotThatFellShortIsPlannedAgainFromNearer()
    {
        using var pitch = new ProbePitch();
        var bot = pitch.Piece("Bot1").GetComponent<Bot>()!;
        var ball = pitch.Ball;
        pitch.Host.Step(2);
        _ = bot.ScoreGoalAction();
        var first = bot.ForceVector;

        // The bot ran a metre along its shot and stopped short of the ball, which did not move.
        var step = Vector3.Normalize(first with { Y = 0f });
        bot.GetComponent<Body>()!.MovePosition(bot.Transform.Position + step);
        pitch.Host.Step(2);
        _ = bot.ScoreGoalAction();

        Assert.True(Degrees(first, bot.ForceVector) <= SameShot + 2f, $"{bot.ForceVector} after {first}: a short shot was taken for a blocked one");
        _ = ball;
    }
}
