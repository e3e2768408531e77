/*
 * Tests Body against the physics solver: forces, frozen axes, kinematic pushing, moves made by
 * code, switching off and on, copying, replay and recovery from NaN values. Scenes come from
 * PhysicsFixture, which builds boxes and balls and advances the world with Steps. A step lasts
 * 0.02 seconds, and most expected numbers follow from that: speed times steps times 0.02. Several
 * tests reach through JitterBody to the solver's own body, to see whether it was kept or to break
 * it.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Physics;

[Collection("World")]
public sealed class BodyTests
{
    /// <summary>
    /// The push is 4 on a mass of 2. Force gives 4 / 2 * 0.02 = 0.04, Acceleration 4 * 0.02 = 0.08,
    /// Impulse 4 / 2 = 2 and VelocityChange 4. The first two act over the step, so they show only
    /// after it; the other two show at once.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.04f, false)]
    [InlineData(ForceMode.Acceleration, 0.08f, false)]
    [InlineData(ForceMode.Impulse, 2f, true)]
    [InlineData(ForceMode.VelocityChange, 4f, true)]
    public void EachForceModeChangesVelocityByTheNextStep(ForceMode mode, float expectedSpeed, bool seenAtOnce)
    {
        using var f = new PhysicsFixture();
        var body = f.Ball("Ball", Vector3.Zero, 0.5f, Vector3.Zero);
        body.Mass = 2;
        body.UseGravity = false;
        f.Steps(1);
        var start = body.Transform.Position.X;

        // A launch is visible to whatever checks for moving pieces before the next step runs.
        body.AddForce(new Vector3(4, 0, 0), mode);
        Assert.Equal(seenAtOnce ? expectedSpeed : 0f, body.Velocity.X, 1e-4f);
        f.Steps(1);

        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-4f);
        // The new speed already moves the body within the same step, so the distance is the full
        // speed times 0.02.
        Assert.Equal(expectedSpeed * 0.02f, body.Transform.Position.X - start, 1e-4f);
    }

    [Fact]
    public void ImpulseIsTheDefaultAndAVelocitySetByCodeIsWhereTheNextStepStarts()
    {
        using var f = new PhysicsFixture();
        var body = f.Ball("Ball", Vector3.Zero, 0.5f, Vector3.Zero);
        body.Mass = 4;

        body.Velocity = new Vector3(0, 0, 3);
        body.AddForce(new Vector3(8, 0, 0));
        f.Steps(1);

        // The impulse adds 8 / 4 = 2 along X and leaves the Z speed alone; read as a plain force
        // it would add only 0.04.
        Assert.Equal(new Vector3(2, 0, 3), body.Velocity);
    }

    /// <summary>
    /// The counts crowd around 50 steps, which is one second, with 200 for a long rest. The launch
    /// must work at each of them.
    /// </summary>
    [Theory]
    [InlineData(48)]
    [InlineData(50)]
    [InlineData(51)]
    [InlineData(52)]
    [InlineData(200)]
    public void APieceRestingOnThePitchLaunchesWhenShotHoweverLongItRested(int restSteps)
    {
        using var f = new PhysicsFixture(gravity: true);
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var so = new SceneObject("Footballer");
        so.Transform.Position = new Vector3(0, 0.02f, 0);
        so.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1f, Center = new Vector3(0, 0.5f, 0) });
        var body = so.AddComponent(new Body { Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation });

        f.Steps(restSteps);
        body.AddForce(new Vector3(3, 0, 8), ForceMode.VelocityChange);
        f.Steps(5);

        // At speed 8, five steps cover at most 0.8, so 0.5 leaves room for some loss on the
        // ground.
        Assert.True(so.Transform.Position.Z > 0.5f, $"still at {so.Transform.Position} moving {body.Velocity}");
    }

    [Fact]
    public void FrozenAxesKeepAPieceUprightAndOnThePitch()
    {
        using var f = new PhysicsFixture(gravity: true);
        var so = new SceneObject("Footballer");
        so.Transform.Position = new Vector3(0, 1, 0);
        so.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.2f });
        var body = so.AddComponent(new Body { Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation });

        // The push has a Y part that the frozen axis must swallow, while its X part stays free: 3
        // * 20 * 0.02 = 1.2, past the 1 checked below.
        body.AddForce(new Vector3(3, 5, 0), ForceMode.VelocityChange);
        body.AddTorque(new Vector3(0, 0, 10), ForceMode.VelocityChange);
        f.Steps(20);

        Assert.Equal(1f, so.Transform.Position.Y, 1e-4f);
        Assert.True(so.Transform.Position.X > 1);
        // The dot product is 1 when nothing has turned; unfrozen, a spin of 10 would turn the
        // piece by about 4 radians in these steps.
        Assert.True(Quaternion.Dot(Quaternion.Identity, so.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void TheCentreOfMassIsTheMiddleOfTheCollidersInWorldSpace()
    {
        using var f = new PhysicsFixture();
        var so = new SceneObject("Bot");
        so.Transform.Position = new Vector3(2, 0, 3);
        so.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2, Center = new Vector3(0, 1, 0) });
        var body = so.AddComponent<Body>();

        // Object position (2, 0, 3) plus collider centre (0, 1, 0), right even before the first
        // step.
        Assert.Equal(new Vector3(2, 1, 3), body.WorldCenterOfMass);

        body.Velocity = new Vector3(1, 0, 0);
        f.Steps(10);
        Assert.Equal(2.2f, body.WorldCenterOfMass.X, 1e-4f);
        Assert.Equal(1f, body.WorldCenterOfMass.Y, 1e-4f);
    }

    [Fact]
    public void AKinematicBladeMovedByCodePushesWhatItTouches()
    {
        using var f = new PhysicsFixture();
        var blade = f.Box("Blade", new Vector3(-2, 0, 0), new Vector3(0.5f, 2, 2));
        var bladeBody = blade.SceneObject.AddComponent(new Body { IsKinematic = true });
        var ball = f.Ball("Ball", Vector3.Zero, 0.5f, Vector3.Zero);

        for (var i = 0; i < 25; i++)
        {
            // 0.1 per step of 0.02 seconds is a speed of 5. No velocity is set on the blade, so
            // the physics must derive it from the movement, as the last assert checks.
            blade.Transform.Position += new Vector3(0.1f, 0, 0);
            f.Steps(1);
        }

        // Starts at -2 and moves 25 times 0.1, so the ball in its way must not hold it back.
        Assert.Equal(0.5f, blade.Transform.Position.X, 1e-3f);
        Assert.True(ball.Velocity.X > 3, $"ball moves at {ball.Velocity}");
        Assert.True(ball.Transform.Position.X > 0.5f);
        Assert.Equal(new Vector3(5, 0, 0), bladeBody.Velocity, new Vector3Comparer(1e-2f));
    }

    [Fact]
    public void MovingAnObjectByCodeMovesItsBodyAndScalingItResizesItsCollider()
    {
        using var f = new PhysicsFixture();
        var ball = f.Ball("Ball", Vector3.Zero, 0.5f, Vector3.Zero);
        f.Steps(1);

        ball.Transform.Position = new Vector3(0, 0, 10);
        ball.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);

        // No step has run since the move, so the cast itself must see the new place and size.
        Assert.True(Casts.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The scaled radius is 0.5 * 1.5 = 0.75, so the ray meets the ball at 9.25.
        Assert.Equal(10 - 0.75f, hit.Distance, 1e-3f);
        Assert.Equal(0.75f, ball.SceneObject.GetComponent<SphereCollider>()!.ScaledRadius);
        Assert.Equal(0.5f, ball.SceneObject.GetComponent<SphereCollider>()!.Radius);
        f.Steps(5);
        // Steps after the move must not drag the object back to where the solver last had it.
        Assert.Equal(new Vector3(0, 0, 10), ball.Transform.Position);
    }

    /// <summary>
    /// A piece switched off, put back at its start and switched on again (as a goal's reset does) keeps its physics
    /// twin: it rolls and bounces off the wall as before, with nothing new made the second time round; one whose
    /// collider grew while it was off is built again at its new size.
    /// </summary>
    [Fact]
    public void APiecePutBackAtItsStartPlaysAsBeforeAndOneChangedWhileOffIsBuiltAgain()
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(4, 0, 0), new Vector3(0.5f, 2, 4));
        var ball = f.Ball("Ball", Vector3.Zero, 0.25f, new Vector3(6, 0, 0));
        var sphere = ball.SceneObject.GetComponent<SphereCollider>()!;
        var hits = ball.SceneObject.AddComponent<ContactCounter>();
        f.Steps(1);
        var twin = ball.JitterBody;

        (float X, long Allocated) Replay(float radius)
        {
            // The changes are made while the piece is off, and the velocity is set before it is
            // switched on, so the first step already starts from the new state.
            ball.SceneObject.SetActive(false);
            ball.Transform.Position = Vector3.Zero;
            // Assigned only when it differs, so that a plain replay leaves the collider untouched.
            if (sphere.Radius != radius)
            {
                sphere.Radius = radius;
            }

            ball.Velocity = new Vector3(6, 0, 0);
            ball.SceneObject.SetActive(true);
            // Read after switching on, so only the sixty steps are measured, and only what this
            // thread allocates.
            var before = GC.GetAllocatedBytesForCurrentThread();
            f.Steps(60);
            return (ball.Transform.Position.X, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // With the one step before the twin was read this makes sixty, the same number Replay
        // runs.
        f.Steps(59);
        var firstX = ball.Transform.Position.X;
        // 3.75 is the wall's near face; without the wall the ball would have reached 7.2.
        Assert.True(firstX < 3.75f, "it bounced off the wall");
        Assert.Equal(1, hits.Began);

        // The first replay is checked for its result only; the second must also allocate nothing.
        Assert.Equal(firstX, Replay(0.25f).X, 1e-3f);
        Assert.Same(twin, ball.JitterBody);
        var (x, allocated) = Replay(0.25f);
        Assert.Equal(firstX, x, 1e-3f);
        Assert.Equal(0, allocated);
        // One contact from the first run and one from each of the two replays, so switching on
        // again reports the wall anew.
        Assert.Equal(3, hits.Began);

        // Grown while off: a new twin, and the bigger ball turns back a little sooner.
        var grownX = Replay(0.5f).X;
        // At radius 0.5 the ball meets the wall with its centre at 3.25 instead of 3.5, which is
        // why it ends further back.
        Assert.NotSame(twin, ball.JitterBody);
        Assert.True(grownX < firstX - 0.1f, $"the grown ball ends at {grownX}, the small one at {firstX}");
    }

    [Fact]
    public void TheSameSceneReplaysToTheSameBits()
    {
        static Vector3 Run()
        {
            using var f = new PhysicsFixture(gravity: true);
            f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            for (var i = 0; i < 6; i++)
            {
                // The centres lie at Z -5, -3 and so on up to 5, each wall 2 deep, so together
                // they close the side from -6 to 6.
                f.Box($"Wall{i}", new Vector3(6, 1, (i * 2) - 5), new Vector3(0.3f, 2, 2));
            }

            var balls = new List<Body>();
            for (var i = 0; i < 5; i++)
            {
                balls.Add(f.Ball($"Ball{i}", new Vector3(i * 0.3f, 0.5f + (i * 1.1f), i * 0.7f), 0.5f, new Vector3(9 - i, 0, 3 - i)));
            }

            f.Steps(200);
            var sum = Vector3.Zero;
            foreach (var b in balls)
            {
                // Weighting by place in the list makes the sum change if two balls swap their end
                // positions.
                sum += b.Transform.Position * (balls.IndexOf(b) + 1);
            }

            return sum;
        }

        // Compared without a tolerance, because the promise is equal bits. Each run builds and
        // disposes its own fixture, so nothing carries over.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void PiecesBuiltWhileLoadingJoinWhenLoadingEndsAndCopiesGetBodiesOfTheirOwn()
    {
        using var f = new PhysicsFixture();
        SceneObject template = null!;
        f.Host.Build(w =>
        {
            template = new SceneObject("Gift");
            template.AddComponent(new SphereCollider { Radius = 0.5f });
            template.AddComponent<Body>();
            // While the scene is being built the collider is not yet in the physics world; the
            // count after Build shows it joining.
            Assert.Equal(0, w.Physics.ColliderCount);
        });
        Assert.Equal(1, f.Physics.ColliderCount);

        var copy = SceneObject.Instantiate(template, new Vector3(0, 0, 5), Quaternion.Identity);
        // Only the copy gets a speed, so the template staying at zero proves that the two do not
        // share a body.
        copy.GetComponent<Body>()!.Velocity = new Vector3(1, 0, 0);
        f.Steps(10);

        Assert.Equal(2, f.Physics.BodyCount);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        Assert.Equal(0.2f, copy.Transform.Position.X, 1e-4f);
        // At X 0.2 the ray passes through both balls. From this side the template is in front and
        // from the other the copy, so each hit must name its own object.
        Assert.True(Casts.Raycast(new Vector3(0.2f, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Same(template, hit.SceneObject);
        Assert.True(Casts.Raycast(new Vector3(0.2f, 0, 10), -Vector3.UnitZ, out hit));
        Assert.Same(copy, hit.SceneObject);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so need equal hash codes; a constant is
        /// the simple way to ensure that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Fact]
    public void ABodyThatTheSolverBreaksIsPutBackAtRestInsteadOfPoisoningTheScene()
    {
        using var f = new PhysicsFixture();
        var body = f.Ball("Ball", new Vector3(1, 0, 2), 0.5f, Vector3.Zero);
        f.Steps(1);
        using var log = Turnball.Engine.Logging.Log.Capture();

        // Written straight to the solver's body, past Body, so the bad value is first met when the
        // step's results are read.
        body.JitterBody!.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0, 0);
        f.Steps(2);

        // The ball was at rest before the fault, so its last good position is exactly where it
        // started.
        Assert.Equal(new Vector3(1, 0, 2), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Contains(log.Messages(Turnball.Engine.Logging.LogLevel.Warning), m => m.Contains("non-finite", StringComparison.Ordinal));
    }

    [Fact]
    public void ANonFiniteOrientationAloneKeepsTheLastOneAndTheBodyMovesOn()
    {
        using var f = new PhysicsFixture();
        var body = f.Ball("Ball", new Vector3(1, 0, 2), 0.5f, Vector3.Zero);
        body.Velocity = new Vector3(1, 0, 0);
        f.Steps(1);
        var before = body.Transform.Position.X;

        // Only the orientation is spoiled; position and velocity stay finite, so the body must not
        // be stopped as in the test above.
        body.JitterBody!.Orientation = new Jitter2.LinearMath.JQuaternion(float.NaN, 0, 0, 1);
        f.Steps(1);

        // The ball had not turned before, so the last good orientation is the identity.
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        Assert.True(body.Transform.Position.X > before, "the body stopped");
        Assert.True(float.IsFinite(body.Transform.Position.X));
    }

    /// <summary>Counts contacts begun, making nothing.</summary>
    private sealed class ContactCounter : Component
    {
        public int Began;

        protected override void OnContactBegin(Contact contact) => Began++;
    }
}
