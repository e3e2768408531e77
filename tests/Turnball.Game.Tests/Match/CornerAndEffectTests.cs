/*
 * Checks a piece's particle effects, the turning blade of a corner, and how footballers and balls
 * rebound from walls and blades. The effect tests hang ParticlePos children under a piece and
 * drive them through its ParticleEffect, which looks them up by TypeParticle. The physics tests
 * build bodies through the rig, step once, set a velocity by hand and run the host until the
 * expected motion shows. Settings the pieces read, such as blade speed and kick force, go into the
 * rig's GamePlay before the scene is built.
 */
using System.Numerics;
using Turnball.Engine.Logging;
using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Match;

namespace Turnball.Game.Tests.Match;

[Collection("World")]
public sealed class CornerAndEffectTests : IDisposable
{
    private readonly MatchRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Adds an effect as a child one unit above its parent; that offset is what the detach test
    /// later looks for in world space. It creates scene objects, so the tests call it inside Build.
    /// </summary>
    private static ParticlePos Effect(Transform parent, string name, TypeParticle type)
    {
        var so = new SceneObject(name, parent);
        so.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        so.AddComponent<ParticleSystem>();
        var pos = so.AddComponent(new ParticlePos { typeParticle = type });
        return pos;
    }

    [Fact]
    public void FirstEffectOfAKindWinsAndAMissingKindPlaysNothing()
    {
        ParticleEffect effects = null!;
        ParticlePos first = null!;
        // Capture starts before the build so that a warning raised while the children are being
        // collected is not lost.
        using var log = Log.Capture();
        _rig.Build(() =>
        {
            var piece = new SceneObject("Piece");
            effects = piece.AddComponent<ParticleEffect>();
            first = Effect(piece.Transform, "A", TypeParticle.Goal);
            // B is switched off yet must still trigger the duplicate warning, so inactive children
            // count as effects too.
            Effect(piece.Transform, "B", TypeParticle.Goal).SceneObject.SetActive(false);
        });

        Assert.Same(first, effects.Particles[TypeParticle.Goal]);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m == "Duplicate TypeParticle 'Goal' found in children.");
        // A kind without a child gives a playing time of 0, and stopping it must pass without an
        // exception.
        Assert.Equal(0f, effects.PlayParticle(TypeParticle.Stun, false));
        effects.StopParticle(TypeParticle.Stun);
    }

    [Fact]
    public void DetachedEffectStaysWhereItStartedAndResetBringsItBack()
    {
        SceneObject piece = null!;
        ParticleEffect effects = null!;
        ParticlePos pos = null!;
        _rig.Build(() =>
        {
            piece = new SceneObject("Piece");
            effects = piece.AddComponent<ParticleEffect>();
            pos = Effect(piece.Transform, "Teleport", TypeParticle.Teleport);
        });

        // The true detaches the effect for its run: the piece moves to x 5, but the effect must
        // stay at (0, 1, 0) in the world.
        effects.PlayParticle(TypeParticle.Teleport, true);
        piece.Transform.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(0f, 1f, 0f), pos.Transform.Position);

        effects.ResetParticle(TypeParticle.Teleport, null);
        Assert.Same(piece.Transform, pos.Transform.Parent);
        // Back under the piece the effect regains its local offset (0, 1, 0), which at the piece's
        // new place is (5, 1, 0) in the world.
        Assert.Equal(new Vector3(5f, 1f, 0f), pos.Transform.Position);
        Assert.False(pos.PartSystem!.IsEmitting);
    }

    [Fact]
    public void BladeTurnsAboutItsForwardAxisAtTheConfiguredSpeed()
    {
        Corner corner = null!;
        _rig.GamePlay.cornerSpeedBlade = 90f;
        _rig.Build(() =>
        {
            var so = new SceneObject("Corner");
            _ = new SceneObject("Blade", so.Transform);
            corner = so.AddComponent<Corner>();
        });

        // 50 steps of 0.02 s at 90 degrees a second.
        _rig.Host.StepSeconds(1f);
        var turned = Vector3.Transform(Vector3.UnitX, corner.Blade!.LocalRotation);
        // Together the two checks pin the axis: a turn about Y would swing Z towards X and fail
        // here, while a turn about X would leave UnitX without any Y and fail below.
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, corner.Blade.LocalRotation).X, 3);
        // A quarter turn takes X onto Y. The absolute value accepts either direction, and one
        // decimal leaves room for a step more or less, which is only 1.8 degrees.
        Assert.Equal(1f, MathF.Abs(turned.Y), 1);
    }

    [Fact]
    public void FootballerHittingAWallComesBackAtHalfItsSpeedWithoutACoefficient()
    {
        FootBallPlayer footballer = null!;
        _rig.Build(() =>
        {
            footballer = MatchRig.Footballer(Vector3.Zero);
            MatchRig.Wall(new Vector3(0f, 0.5f, 2f), new Vector3(6f, 1f, 0.4f));
        });
        _rig.Host.Step(1);
        var body = footballer.GetComponent<Body>()!;
        body.Velocity = new Vector3(0f, 0f, 4f);

        Assert.True(_rig.Host.RunUntil(() => body.Velocity.Z < 0f, 120));
        _rig.Host.Step(2);

        // Half of 4 straight back; the solver may add a little separation of its own.
        Assert.InRange(body.Velocity.Z, -3f, -1.9f);
        Assert.Equal(0f, body.Velocity.X, 2);
    }

    [Fact]
    public void ABallCaughtBetweenTwoBladesComesToRestEachRepeatedKickHalfAsStrong()
    {
        SoftBall ball = null!;
        var corners = new List<Corner>();
        _rig.GamePlay.cornerForce = 5f;
        _rig.Build(() =>
        {
            ball = MatchRig.Ball(new Vector3(0f, 0.3f, 0f));
            foreach (var x in new[] { -2f, 2f })
            {
                var so = new SceneObject("Corner");
                so.Transform.Position = new Vector3(x, 0.3f, 0f);
                so.AddComponent(new CapsuleCollider { Radius = 0.85f, Height = 1.7f });
                _ = new SceneObject("Blade", so.Transform);
                var corner = so.AddComponent<Corner>();
                corners.Add(corner);
            }
        });
        _rig.Host.Step(1);
        var body = ball.GetComponent<Body>()!;
        body.Velocity = new Vector3(8f, 0f, 0f);

        // No drag and no bounce in this rig: only the blades' kicks keep it going, a full one at first,
        // then half as strong at each repeat from the same blade, so it runs down within a minute.
        Assert.True(_rig.Host.RunUntil(() => body.Velocity.Length() < 0.05f, 60 * 50), $"still at {body.Velocity.Length()}");
        // Without this count a ball that stopped for some other reason, before going to and fro,
        // would pass as well.
        Assert.True(corners[0].KicksThisTurn(ball) >= 2 && corners[1].KicksThisTurn(ball) >= 2, "kicked to and fro");
        // Blades at 2 with radius 0.85 and a ball of radius 0.3 leave the ball's centre 0.85 of
        // room on each side, so 0.9 means it is still caught between them.
        Assert.InRange(MathF.Abs(ball.Transform.Position.X), 0f, 0.9f);
    }
}
