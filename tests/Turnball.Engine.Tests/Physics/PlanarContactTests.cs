using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Physics;

/// <summary>Pieces that glide at a locked height, put down one inside the other, as a teleport or a reset can.</summary>
[Collection("World")]
public sealed class PlanarContactTests
{
    private const BodyConstraints Gliding = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.001f, 0f)]
    [InlineData(0.1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, 5f)]
    [InlineData(0.001f, 5f)]
    public void ABallPutInsideAFootballerIsPushedOutAcrossThePitchWithoutFlyingOff(float offset, float push)
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", new Vector3(offset, 0.32f, 0f), 0.3f, Vector3.Zero);
        ball.Mass = 0.5f;
        ball.Constraints = Gliding;
        var so = new SceneObject("Footballer");
        so.Transform.Position = new Vector3(0f, 0.02f, 0f);
        so.AddComponent(new CapsuleCollider { Radius = 0.38f, Height = 1.3f, Center = new Vector3(0f, 0.65f, 0f) });
        var footballer = so.AddComponent(new Body { Constraints = Gliding, UseGravity = false, LinearDamping = 0f });

        f.Steps(10);
        footballer.Velocity = new Vector3(push, 0f, 0.3f * push);
        var fastest = 0f;
        var longestStep = 0f;
        for (var i = 0; i < 40; i++)
        {
            var ballWas = ball.Transform.Position;
            var footballerWas = so.Transform.Position;
            f.Steps(1);
            fastest = MathF.Max(fastest, MathF.Max(ball.Velocity.Length(), footballer.Velocity.Length()));
            longestStep = MathF.Max(longestStep, MathF.Max((ball.Transform.Position - ballWas).Length(), (so.Transform.Position - footballerWas).Length()));
        }

        // They end side by side; no step moved either by more than the push and a gentle parting, and
        // nothing gained more speed than the push gave (before, one step threw the ball 12 m).
        var apart = ball.Transform.Position - so.Transform.Position;
        apart.Y = 0f;
        Assert.True(apart.Length() >= 0.6f, $"still {apart.Length()} apart");
        Assert.True(longestStep <= (push * 0.02f * 1.2f) + 0.15f, $"a step of {longestStep} m");
        Assert.True(fastest <= (1.2f * push) + 0.5f, $"fastest {fastest}");
        Assert.Equal(0.32f, ball.Transform.Position.Y, 3);
    }
}
