using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Game.Match;

namespace Turnball.Game.Tests.Match;

[Collection("World")]
public sealed class SoftBallTests : IDisposable
{
    private readonly MatchRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void WallRicochetSendsTheBallStraightBackScaledByHalfItsSpeed()
    {
        SoftBall ball = null!;
        _rig.Build(() =>
        {
            ball = MatchRig.Ball(new Vector3(0f, 0.3f, 0f));
            MatchRig.Wall(new Vector3(0f, 0.5f, 2f), new Vector3(6f, 1f, 0.4f));
        });
        _rig.Host.Step(1);
        var body = ball.GetComponent<Body>()!;
        body.Velocity = new Vector3(0f, 0f, 6f);

        Assert.True(_rig.Host.RunUntil(() => ball.IsAgainstWall, 120));

        // 0.5 x 6 x coefficient 2, straight back; the vertical part is the ball's height (a frozen axis here).
        Assert.Equal(0f, ball.LastForceVector.X, 3);
        Assert.Equal(-6f, ball.LastForceVector.Z, 2);
        _rig.Host.Step(2);

        // The solver may add a little separation speed of its own on top of the rebound.
        Assert.InRange(body.Velocity.Z, -10f, -5.9f);
        Assert.Equal(0f, body.Velocity.X, 2);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.31f, false)]
    public void BallAtOrBelowTheStopSpeedIsStoppedAtTheEndOfTheFrame(float speed, bool stopped)
    {
        SoftBall ball = null!;
        _rig.Build(() => ball = MatchRig.Ball(new Vector3(0f, 0.3f, 0f)));
        _rig.Host.Step(1);
        var body = ball.GetComponent<Body>()!;

        body.Velocity = new Vector3(speed, 0f, 0f);
        _rig.Host.Step(1);

        Assert.Equal(stopped, body.Velocity.Length() == 0f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.29f, false)]
    public void MovingTestIsTrueAtTheThreshold(float speed, bool moving)
    {
        SoftBall ball = null!;
        _rig.Build(() => ball = MatchRig.Ball(new Vector3(0f, 0.3f, 0f)));
        _rig.Host.Step(1);
        ball.GetComponent<Body>()!.Velocity = new Vector3(0f, 0f, speed);

        Assert.Equal(moving, ball.IsSleep());
    }

    [Fact]
    public void ResetPutsTheBallBackAtRestAndClearsTheWallContact()
    {
        SoftBall ball = null!;
        _rig.Build(() =>
        {
            ball = MatchRig.Ball(new Vector3(0f, 0.3f, 0f));
            MatchRig.Wall(new Vector3(0f, 0.5f, 1f), new Vector3(6f, 1f, 0.4f));
        });
        ball.Init();
        _rig.Host.Step(1);
        ball.GetComponent<Body>()!.Velocity = new Vector3(0f, 0f, 4f);
        Assert.True(_rig.Host.RunUntil(() => ball.IsAgainstWall, 120));

        ball.Resets();

        Assert.False(ball.IsAgainstWall);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), ball.Transform.LocalPosition);
        Assert.Equal(0f, ball.GetComponent<Body>()!.Velocity.Z);
    }

    [Fact]
    public void SlowBallStillAgainstTheWallIsNudgedOffWithHalfTheRebound()
    {
        SoftBall ball = null!;
        _rig.GamePlay.coefSoftBallRicochet = 0.1f;
        _rig.Build(() =>
        {
            ball = MatchRig.Ball(new Vector3(0f, 0.3f, 0f));
            MatchRig.Wall(new Vector3(0f, 0.5f, 1f), new Vector3(6f, 1f, 0.4f));
        });
        _rig.Host.Step(1);
        var body = ball.GetComponent<Body>()!;
        body.Velocity = new Vector3(0f, 0f, 1f);
        Assert.True(_rig.Host.RunUntil(() => ball.IsAgainstWall, 120));

        // A rebound of 0.5 x 1 x 0.1 leaves the ball slow enough to be stopped, then pushed with half of it.
        Assert.Equal(-0.05f, ball.LastForceVector.Z, 4);
        _rig.Host.Step(1);
        Assert.True(ball.IsAgainstWall);
        Assert.Equal(-0.025f, body.Velocity.Z, 4);
        Assert.Equal(-0.05f, ball.LastForceVector.Z, 4);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.01f, 0.01f)]
    [InlineData(0f, 0f)]
    public void ABallParkedInACornerIsPushedOutOfIt(float vx, float vz)
    {
        SoftBall ball = null!;
        _rig.GamePlay.coefSoftBallRicochet = 0.1f;
        _rig.Build(() =>
        {
            // Two walls meeting at a right angle; their inner faces at x = 0.8 and z = 0.8.
            ball = MatchRig.Ball(new Vector3(0.505f, 0.3f, 0.505f));
            MatchRig.Wall(new Vector3(1f, 0.5f, 0f), new Vector3(0.4f, 1f, 6f));
            MatchRig.Wall(new Vector3(0f, 0.5f, 1f), new Vector3(6f, 1f, 0.4f));
        });
        _rig.Host.Step(1);
        var body = ball.GetComponent<Body>()!;
        body.Velocity = new Vector3(vx, 0f, vz);

        // Into the corner slowly, or already resting there: every piece could only push it deeper, so the
        // ball itself leaves along both walls' normals, not along either wall.
        Assert.True(_rig.Host.RunUntil(() => ball.IsAgainstWall, 60));
        Assert.True(_rig.Host.RunUntil(() => !ball.IsAgainstWall, 120), $"still in the corner at {ball.Transform.Position}");
        _rig.Host.Step(10);
        var p = ball.Transform.Position;
        Assert.True(p.X < 0.45f && p.Z < 0.45f, $"at {p}");
        Assert.InRange(body.Velocity.X / body.Velocity.Z, 0.8f, 1.25f);
    }

    [Fact]
    public void ABallTouchingAWallAsItLeavesItIsPushedStraightOffNotAlongIt()
    {
        SoftBall ball = null!;
        _rig.GamePlay.coefSoftBallRicochet = 0.1f;
        _rig.Build(() =>
        {
            ball = MatchRig.Ball(new Vector3(0f, 0.3f, 0.505f));
            MatchRig.Wall(new Vector3(0f, 0.5f, 1f), new Vector3(6f, 1f, 0.4f));
        });
        _rig.Host.Step(1);
        var body = ball.GetComponent<Body>()!;

        // Sliding along the wall and a hair away from it: the mirrored rebound points into the wall.
        body.Velocity = new Vector3(0.25f, 0f, 0.02f);
        Assert.True(_rig.Host.RunUntil(() => ball.IsAgainstWall, 60));
        Assert.True(_rig.Host.RunUntil(() => !ball.IsAgainstWall, 120), $"creeping at {body.Velocity}");
        Assert.True(body.Velocity.Z < 0f && MathF.Abs(body.Velocity.X) < 0.3f, $"off at {body.Velocity}");
    }

    [Fact]
    public void ABallGlancingAlongAWallIsPushedOffItRatherThanAlongItOverAndOver()
    {
        SoftBall ball = null!;
        _rig.GamePlay.coefSoftBallRicochet = 0.1f;
        _rig.Build(() =>
        {
            ball = MatchRig.Ball(new Vector3(-10f, 0.3f, 0.5f));
            MatchRig.Wall(new Vector3(0f, 0.5f, 1f), new Vector3(40f, 1f, 0.4f));
        });
        _rig.Host.Step(1);
        var body = ball.GetComponent<Body>()!;

        // Along the wall and a hair into it: the rebound leads a hair away and mostly along the wall, which
        // kept the contact, so each time the ball slowed down the same push slid it on along the wall.
        body.Velocity = new Vector3(1.2f, 0f, 0.02f);
        Assert.True(_rig.Host.RunUntil(() => ball.IsAgainstWall, 60));
        Assert.True(_rig.Host.RunUntil(() => !ball.IsAgainstWall, 60 * 10), $"creeping along the wall at {ball.Transform.Position}, {body.Velocity}");
        Assert.True(body.Velocity.Z < 0f && MathF.Abs(body.Velocity.X) < MathF.Abs(body.Velocity.Z), $"off at {body.Velocity}");
    }
}
