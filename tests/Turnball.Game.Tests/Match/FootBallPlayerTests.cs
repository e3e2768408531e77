/*
 * Checks how a footballer pushes the ball, launches its stored shot and is put back in place. Each
 * test builds the footballer through the rig and steps once before touching its body, then steps
 * again after an action, because the effect is read from the simulated velocity or position. A
 * shot is stored with SetForceVector and fired by Play, with PowerPlayer supplying the multiplier.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Game.Match;

namespace Turnball.Game.Tests.Match;

[Collection("World")]
public sealed class FootBallPlayerTests : IDisposable
{
    private readonly MatchRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0f, 2f, 2f)]
    [InlineData(5f, 2f, 5f)]
    public void BallIsPushedAwayFromTheContactByTheFasterOfTheTwo(float ownSpeed, float ballSpeed, float expected)
    {
        SoftBall ball = null!;
        FootBallPlayer footballer = null!;
        _rig.Build(() =>
        {
            ball = MatchRig.Ball(new Vector3(0f, 0.3f, 0f));
            footballer = MatchRig.Footballer(new Vector3(-3f, 0f, 0f));
        });
        var ballBody = ball.GetComponent<Body>()!;
        var ownBody = footballer.GetComponent<Body>()!;
        ballBody.Velocity = new Vector3(0f, 0f, ballSpeed);
        ownBody.Velocity = new Vector3(0f, 0f, ownSpeed);
        _rig.Host.Step(1);
        // The ball is halted after the step, yet the first case still expects a push from its
        // speed of 2. The push must therefore use the speeds remembered from the step, not the
        // current ones.
        ballBody.Velocity = Vector3.Zero;

        // The contact lies on the ball's -x side, so the push goes along +x: 5 against 2 gives 5 *
        // 0.5 = 2.5.
        footballer.PushBall(ball, new Vector3(-0.3f, 0.3f, 0f));
        _rig.Host.Step(1);

        // Impulse along +x of expected x coefficient 0.5 on a ball of mass 1.
        Assert.Equal(expected * 0.5f, ballBody.Velocity.X, 2);
    }

    [Fact]
    public void StoredShotLaunchesOnceAndDoublesWhenPowered()
    {
        FootBallPlayer footballer = null!;
        _rig.Build(() => footballer = MatchRig.Footballer(Vector3.Zero));
        _rig.Host.Step(1);
        var body = footballer.GetComponent<Body>()!;
        var power = footballer.GetComponent<PowerPlayer>()!;
        power.Resets();

        power.SetPowerPlayer();
        footballer.SetForceVector(new Vector3(3f, 40f, 0f));
        footballer.Play();
        _rig.Host.Step(1);
        Assert.Equal(6f, body.Velocity.X, 2);

        body.Velocity = Vector3.Zero;
        // No new shot was stored, so this second Play must leave the footballer standing; a shot
        // kept after launch would show up as speed along x.
        footballer.Play();
        _rig.Host.Step(1);
        Assert.Equal(0f, body.Velocity.X, 3);

        power.Stop();
        Assert.Equal(1f, power.power);
        Assert.False(power.IsPowered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResetAndTeleportLeaveTheFootballerAtRestWithNoPendingShot(bool toTarget)
    {
        FootBallPlayer footballer = null!;
        Engine.Scene.SceneObject target = null!;
        _rig.Build(() =>
        {
            footballer = MatchRig.Footballer(new Vector3(1f, 0f, -2f));
            target = new Engine.Scene.SceneObject("CenterPoint");
            target.Transform.Position = new Vector3(3f, 5f, 4f);
        });
        _rig.Host.Step(1);
        // Called while the footballer still stands at (1, 0, -2), the place a teleport without a
        // target must return it to.
        footballer.Init();
        var body = footballer.GetComponent<Body>()!;
        body.Velocity = new Vector3(2f, 0f, 3f);
        footballer.SetForceVector(new Vector3(5f, 0f, 0f));
        _rig.Host.Step(10);

        footballer.Teleport(toTarget ? target.Transform : null);
        // The extra steps give any leftover velocity time to show as drift.
        _rig.Host.Step(5);

        // Only x and z come from the target; its height of 5 is ignored and the footballer stays
        // on the ground.
        var expected = toTarget ? new Vector3(3f, 0f, 4f) : new Vector3(1f, 0f, -2f);
        Assert.Equal(expected.X, footballer.Transform.Position.X, 3);
        Assert.Equal(expected.Z, footballer.Transform.Position.Z, 3);
        Assert.Equal(0f, footballer.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, footballer.ForceVector);
    }
}
