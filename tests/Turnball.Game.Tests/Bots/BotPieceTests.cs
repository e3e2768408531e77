/*
 * Checks single rules of a bot's behaviour on a bare BotPitch: wall rebounds, pushing the ball,
 * stun, teleport and the moving test. Each test chains the pieces it needs and calls Build, which
 * creates them and records the bots' start poses; only then do Bots and Ball hold objects. Without
 * gravity or ground, velocities change only through contacts and the bots' own code.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;

namespace Turnball.Game.Tests.Bots;

[Collection("World")]
public sealed class BotPieceTests
{
    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    [Theory]
    [InlineData("Border", -2f)]
    [InlineData("Untagged", float.NaN)]
    public void AWallSendsTheBotBackAlongTheMirroredPathAtHalfSpeed(string tag, float expectedZ)
    {
        using var pitch = new BotPitch().Wall(0, 2.25f, 6, 0.5f, tag).WithBot(0, 0).Build();
        var body = pitch.Bots[0].GetComponent<Body>()!;
        body.Velocity = new Vector3(0, 0, 4);
        // The wall's near face is at z 2 and the bot's radius is 0.4, so contact comes at z 1.6,
        // after about 20 steps of 0.08 m. The other steps let the rebound from 4 to -2 show.
        pitch.Host.Step(40);

        var z = Flat(body.Velocity).Z;
        if (float.IsNaN(expectedZ))
        {
            // Anything else is left to the physics: no half-speed kick back.
            Assert.True(MathF.Abs(z - -2f) > 0.2f, $"z velocity {z}");
        }
        else
        {
            Assert.Equal(expectedZ, z, 0.05f);
            Assert.Equal(0, body.Velocity.X, 0.01f);
        }
    }

    [Fact]
    public void ABotAtRestStillPushesASlowBallWithTheBallsOwnSpeed()
    {
        // The same slow ball rolls into a resting bot with and without the push; the push adds the ball's speed.
        var after = new float[2];
        for (var run = 0; run < 2; run++)
        {
            using var pitch = new BotPitch().WithBall(0, 2).WithBot(0, 0).Build();
            // The run number doubles as the coefficient: 0 switches the push off, 1 applies it in
            // full.
            pitch.GamePlay.coefSoftBallForce = run;
            // The heavy bot hardly gives way, so the plain bounce is the same in both runs and the
            // difference is the push alone.
            pitch.Bots[0].GetComponent<Body>()!.Mass = 1000;
            var ball = pitch.Ball.GetComponent<Body>()!;
            ball.Velocity = new Vector3(0, 0, -3);
            pitch.Host.Step(40);
            after[run] = ball.Velocity.Z;
        }

        Assert.Equal(3f / 1f, after[1] - after[0], 0.3f);
    }

    [Fact]
    public void AStunnedBotKeepsItsAimButLaunchesNothing()
    {
        using var pitch = new BotPitch().WithBall(0, 4).WithBot(0, 0).Build();
        var bot = pitch.Bots[0];
        bot.RunToBallAction();
        var aim = bot.ForceVector;

        bot.Stun();
        Assert.Equal(0, bot.ForcePower);
        Assert.Equal(aim, bot.ForceVector);
        // The kept aim has no power behind it, so playing the turn must leave the bot at rest.
        bot.Play();
        pitch.Host.Step(3);
        Assert.Equal(Vector3.Zero, Flat(bot.GetComponent<Body>()!.Velocity));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TeleportResetsThePlanAndMovesToTheTargetKeepingItsHeight(bool withTarget)
    {
        using var pitch = new BotPitch().WithBall(0, 4).WithBot(1, -1).Build();
        var bot = pitch.Bots[0];
        bot.Transform.Position = new Vector3(3, 0.5f, 3);
        bot.RunToBallAction();
        var target = new SceneObject("Centre");
        target.Transform.Position = new Vector3(-2, 7, 5);

        bot.Teleport(withTarget ? target.Transform : null);

        // The target's height of 7 is ignored, and so is the raised 0.5: the bot returns to its
        // start height of 0. Without a target it goes back to the start pose recorded by Build,
        // (1, 0, -1).
        Assert.Equal(withTarget ? new Vector3(-2, 0, 5) : new Vector3(1, 0, -1), bot.Transform.Position);
        Assert.Equal(Vector3.Zero, bot.ForceVector);
        Assert.Equal(pitch.GamePlay.minForcePower, bot.ForcePower);
        Assert.True(bot.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.29f, false)]
    public void MovingMeansAtOrAboveTheTurnStopSpeed(float speed, bool moving)
    {
        using var pitch = new BotPitch().WithBot(0, 0).Build();
        pitch.Bots[0].GetComponent<Body>()!.Velocity = new Vector3(speed, 0, 0);
        // IsSleep returns true for a bot that is moving, with 0.3 itself counting as moving, so
        // callers must read it that way round.
        Assert.Equal(moving, pitch.Bots[0].IsSleep());
    }
}
