using System.Numerics;
using Turnball.Game.Bots;

namespace Turnball.Game.Tests.Bots;

[Collection("World")]
public sealed class BotPlanningTests
{
    private const float Tol = 0.05f;

    // Eight probes, 45 degrees apart: probe 1 runs at 45 degrees towards +x/+z, probe 3 is its mirror image.
    private static readonly Vector3 Probe1 = new(MathF.Cos(MathF.PI / 4), 0, MathF.Sin(MathF.PI / 4));
    private static readonly Vector3 Probe3 = new(-Probe1.X, 0, Probe1.Z);

    /// <summary>
    /// Walls with their inner faces at x = -2 and x = +2, the bot at the origin. Off the right wall the
    /// 45-degree probe meets the ball's back head on when the ball is at z = 4.3 (one wall) or at z = 7.9
    /// (right wall, then left wall). The layout is symmetric, so the mirrored probe works just as well.
    /// </summary>
    private static BotPitch Corridor(float ballZ, int rays = 8) => new BotPitch(rays)
        .Wall(2.25f, 5, 0.5f, 14)
        .Wall(-2.25f, 5, 0.5f, 14)
        .WithBall(0, ballZ)
        .WithBot(0, 0)
        .Build();

    private static Vector3 Back(float ballZ) => new(0, BotPitch.BallRadius, ballZ - BotPitch.BallRadius);

    [Theory]
    [InlineData("direct", 4f, 3.7f)]
    [InlineData("one wall", 4.3f, 2.561f + 3.124f)]
    [InlineData("two walls", 7.9f, 2.561f + 5.381f + 3.124f)]
    public void PlannersFindTheKnownShotAndTheLowestProbeWins(string kind, float ballZ, float length)
    {
        using var pitch = Corridor(ballZ);
        var bot = pitch.Bots[0];
        var posInBall = Back(ballZ);

        var plan = kind switch
        {
            "direct" => bot.DirectForce(posInBall, posInBall - new Vector3(0, 0, BotPitch.BotRadius)),
            "one wall" => bot.RicochetForce(posInBall),
            _ => bot.DoubleRicochetForce(posInBall),
        };

        Assert.True(plan.Found, kind);
        var expected = kind == "direct" ? Vector3.Normalize(new Vector3(0, BotPitch.BallRadius, ballZ - 0.7f)) : Probe1;
        AssertClose(expected, plan.Direction);
        Assert.Equal(length, plan.Length, Tol);
    }

    [Fact]
    public void AProbeThatFirstMeetsAnythingButAWallIsRejected()
    {
        // A footballer-sized block on the right-hand path leaves only the mirrored probe.
        using var pitch = new BotPitch(8)
            .Wall(2.25f, 5, 0.5f, 14)
            .Wall(-2.25f, 5, 0.5f, 14)
            .Wall(1.2f, 1.2f, 0.3f, 0.3f, tag: "Untagged")
            .WithBall(0, 4.3f)
            .WithBot(0, 0)
            .Build();
        var plan = pitch.Bots[0].RicochetForce(Back(4.3f));
        Assert.True(plan.Found);
        AssertClose(Probe3, plan.Direction);

        // With no walls at all, the probe straight at the ball hits the ball first: no ricochet.
        using var open = new BotPitch(8).WithBall(0, 4).WithBot(0, 0).Build();
        Assert.False(open.Bots[0].RicochetForce(Back(4)).Found);
        Assert.False(open.Bots[0].DoubleRicochetForce(Back(4)).Found);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void WithoutProbesBothRicochetPlannersFailAtOnce(int rays)
    {
        using var pitch = Corridor(4.3f);
        pitch.GamePlay.numberOfRays = rays;
        var bot = pitch.Bots[0];
        Assert.Equal(PlanResult.Failed, bot.RicochetForce(Back(4.3f)));
        Assert.Equal(PlanResult.Failed, bot.DoubleRicochetForce(Back(7.9f)));
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1.5f, 0f, true)]
    [InlineData(0f, 7f, false)]
    [InlineData(2f, 4f, false)]
    public void AStraightShotCountsOnlyWhenItMeetsTheBallsBack(float botX, float botZ, bool found)
    {
        // Ball at z = 4 to be sent towards +z: from behind it is hit on its back, from in front or the side it is not.
        using var pitch = new BotPitch().WithBall(0, 4).WithBot(botX, botZ).Build();
        var posInBall = Back(4);
        var plan = pitch.Bots[0].DirectForce(posInBall, posInBall - new Vector3(0, 0, BotPitch.BotRadius));
        Assert.Equal(found, plan.Found);
    }

    public static TheoryData<string, Vector3> GoalShots => new()
    {
        // Behind the ball: straight on.
        { "behind", Vector3.Normalize(new Vector3(0, BotPitch.BallRadius, 3.3f)) },

        // Level with the ball, beside it: off the back wall (inner face z = -2.5) with the 225-degree probe.
        { "beside", new Vector3(-Probe1.X, 0, -Probe1.Z) },
    };

    [Theory]
    [MemberData(nameof(GoalShots))]
    public void ScoreGoalTakesTheFirstKindOfShotThatWorks(string where, Vector3 direction)
    {
        using var pitch = new BotPitch(8)
            .Wall(0, -2.75f, 12, 0.5f)
            .WithBall(0, where == "behind" ? 4 : 0)
            .WithBot(where == "behind" ? 0 : 3.9f, 0)
            .Goals(new Vector3(0, 0, 12), new Vector3(0, 0, -10))
            .Build();
        var bot = pitch.Bots[0];

        Assert.True(bot.ScoreGoalAction());
        AssertClose(direction, bot.ForceVector);
        Assert.InRange(bot.ForcePower, pitch.GamePlay.minForcePower, pitch.GamePlay.maxForcePower);
    }

    [Fact]
    public void ScoreGoalWithNoShotRunsAtTheBall()
    {
        // The ball between the bot and the goal it attacks, with no walls to bounce off.
        using var pitch = new BotPitch()
            .WithBall(0, 0)
            .WithBot(0, 3)
            .Goals(new Vector3(0, 0, 8), new Vector3(0, 0, -8))
            .Build();
        var bot = pitch.Bots[0];

        Assert.False(bot.ScoreGoalAction());
        AssertClose(Vector3.Normalize(new Vector3(0, BotPitch.BallRadius, -3)), bot.ForceVector);
        Assert.InRange(bot.ForcePower, 3 * 4f, 3 * 10f);
    }

    [Theory]
    [InlineData(-5f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(50f, 50f)]
    [InlineData(1000f, 100f)]
    [InlineData(float.NaN, 1f)]
    public void PowerIsKeptWithinTheLimits(float asked, float stored)
    {
        using var pitch = new BotPitch().WithBot(0, 0).Build();
        pitch.Bots[0].SetForcePower(asked);
        Assert.Equal(stored, pitch.Bots[0].ForcePower);
    }

    [Fact]
    public void SimpleActionsAimWhereTheySayWithPowerInRange()
    {
        using var pitch = new BotPitch()
            .WithBall(3, 4)
            .WithBot(0, 0)
            .Goals(new Vector3(0, 0, 10), new Vector3(0, 0, -2))
            .Build();
        var bot = pitch.Bots[0];

        bot.RunToBallAction();
        AssertClose(Vector3.Normalize(new Vector3(3, BotPitch.BallRadius, 4)), bot.ForceVector);
        Assert.InRange(bot.ForcePower, 5 * 4f, 5 * 10f);

        bot.StandAction();
        Assert.Equal(Vector3.Zero, bot.ForceVector);
        Assert.Equal(pitch.GamePlay.minForcePower, bot.ForcePower);

        var seen = new HashSet<float>();
        for (var i = 0; i < 40; i++)
        {
            bot.RandomForceAction();
            Assert.Equal(1, bot.ForceVector.Length(), 1e-4f);
            Assert.Equal(0, bot.ForceVector.Y);
            Assert.InRange(bot.ForcePower, 1f, 50f);

            // Either goal may be picked, but the power always comes from the 2 m to the own goal.
            bot.RunToGoalAction();
            seen.Add(MathF.Sign(bot.ForceVector.Z));
            Assert.InRange(bot.ForcePower, 2 * 4f, 2 * 10f);
        }

        Assert.Equal(new HashSet<float> { 1, -1 }, seen);

        // No level, so nobody of the player's side to run at.
        bot.RunToRandomPlayer();
        Assert.Equal(Vector3.Zero, bot.ForceVector);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tol = 0.01f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}
