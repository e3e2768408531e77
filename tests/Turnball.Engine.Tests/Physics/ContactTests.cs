/*
 * Checks what pieces report and how they move when they touch in a physics world: contacts,
 * trigger volumes, layer filtering, and pieces switched off or destroyed. A test builds a
 * PhysicsFixture, places boxes and balls at chosen distances, attaches a ContactRecorder or
 * TouchCounter, and advances the world with Steps. It then reads the logs, poses and velocities
 * that the steps left behind. Listeners go on before the first step that could bring a touch,
 * since the assertions compare whole logs or exact counts. RollThroughAVolume is the shared run
 * for the allocation check.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Physics;

/// <summary>
/// xUnit runs test classes of one collection one after another. That matters here because Casts and
/// SceneObject.Destroy are static calls that name no world, so two worlds alive in parallel tests
/// could get in each other's way.
/// </summary>
[Collection("World")]
public sealed class ContactTests
{
    /// <summary>
    /// The wall's near face is at 5 - 0.15 = 4.85, so the ball, radius 0.5, touches with its centre
    /// at about 4.35. Both sides have bounciness 1, so it leaves again and the contact gets an end
    /// as well as a begin. Comparing the whole lists also rules out a second begin.
    /// </summary>
    [Fact]
    public void AHeadOnHitBeginsAndEndsOnceOnBothSidesWithNormalsFacingEachSide()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Wall", new Vector3(5, 0, 0), new Vector3(0.3f, 5, 5), tag: "Border");
        wall.Bounciness = 1;
        var wallLog = wall.SceneObject.AddComponent<ContactRecorder>();
        var ball = f.Ball("Ball", Vector3.Zero, 0.5f, new Vector3(8, 0, 0));
        ball.SceneObject.GetComponent<SphereCollider>()!.Bounciness = 1;
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();

        f.Steps(150);

        Assert.Equal(["begin Wall", "end Wall"], ballLog.Log);
        Assert.Equal(["begin Ball", "end Ball"], wallLog.Log);
        // A normal points from the other piece towards the one being told: the wall lies at +X of
        // the ball, so the ball gets -X and the wall gets +X.
        AssertClose(-Vector3.UnitX, ballLog.BeginNormals[0]);
        AssertClose(Vector3.UnitX, wallLog.BeginNormals[0]);

        // The wall saw the ball coming at it; the ball saw the wall coming the other way.
        AssertClose(new Vector3(8, 0, 0), wallLog.BeginRelativeVelocities[0]);
        // Relative velocity is the other's minus one's own: for the ball 0 - 8 = -8, for the wall
        // 8 - 0 = 8.
        AssertClose(new Vector3(-8, 0, 0), ballLog.BeginRelativeVelocities[0]);
        Assert.True(ball.Velocity.X < -7, $"bounced back at {ball.Velocity}");
    }

    /// <summary>
    /// The speed back is 8 times the mean of the two values: (1 + 0) / 2 * 8 = 4. The mixed case
    /// tells an average from a maximum, which would give 8, and from a product or minimum, which
    /// would give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 8f)]
    [InlineData(1f, 0f, 4f)]
    [InlineData(0f, 0f, 0f)]
    public void ABounceUsesTheAverageBouncinessOfBothColliders(float ballBounce, float wallBounce, float speedBack)
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(5, 0, 0), new Vector3(0.3f, 5, 5)).Bounciness = wallBounce;
        var ball = f.Ball("Ball", Vector3.Zero, 0.5f, new Vector3(8, 0, 0));
        ball.SceneObject.GetComponent<SphereCollider>()!.Bounciness = ballBounce;

        f.Steps(60);

        Assert.Equal(-speedBack, ball.Velocity.X, 0.3f);
    }

    /// <summary>
    /// Guards against tunnelling. At 0.02 s a step, 60 m/s covers 1.2 m, more than the wall's 0.3 m
    /// and the sphere's 0.7 m together, so a check of end positions alone could miss the wall.
    /// </summary>
    [Theory]
    [InlineData("sphere", 60f)]
    [InlineData("capsule", 120f)]
    public void FastPiecesStopAtAThinWall(string piece, float speed)
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(5, 1, 0), new Vector3(0.3f, 4, 6));
        var so = new SceneObject("Piece");
        so.Transform.Position = new Vector3(0, 0.2f, 0);
        if (piece == "sphere")
        {
            so.AddComponent(new SphereCollider { Radius = 0.35f });
        }
        else
        {
            so.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.2f, Center = new Vector3(0, 0.6f, 0) });
        }

        // The locked height and rotation keep the piece in front of the wall, which spans y from
        // -1 to 3, so it cannot get past by climbing or tipping over.
        var body = so.AddComponent(new Body { Constraints = BodyConstraints.FreezeRotation | BodyConstraints.FreezePositionY });
        var log = so.AddComponent<ContactRecorder>();
        body.Velocity = new Vector3(speed, 0, 0);

        for (var i = 0; i < 30; i++)
        {
            // One step at a time, so a piece that crosses the wall's middle plane at x = 5 is
            // caught at that step, even if it would come back later.
            f.Steps(1);
            Assert.True(so.Transform.Position.X < 5, $"went through the wall: x = {so.Transform.Position.X} at step {i}");
        }

        Assert.Equal("begin Wall", log.Log[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheCollisionMatrixDecidesWhetherTwoLayersTouch(bool collide)
    {
        using var f = new PhysicsFixture();
        // Set as (8, 9) but read back below as (9, 8): the matrix must not care about the order of
        // the layers.
        f.Physics.SetLayerCollision(8, 9, collide);
        f.Box("Wall", new Vector3(3, 0, 0), new Vector3(0.5f, 4, 4), layer: 9);
        var ball = f.Ball("Ghost", Vector3.Zero, 0.5f, new Vector3(10, 0, 0), layer: 8);
        var log = ball.SceneObject.AddComponent<ContactRecorder>();

        f.Steps(50);

        Assert.Equal(collide, f.Physics.GetLayerCollision(9, 8));
        // A ball that is stopped stays short of x = 2.75 - 0.5 = 2.25, while one that passes is
        // beyond 3 by the end, so one comparison serves both cases.
        Assert.Equal(collide, ball.Transform.Position.X < 3);
        Assert.Equal(collide, log.Log.Contains("begin Wall"));
    }

    /// <summary>
    /// Counts into plain integers where ContactRecorder keeps strings, so the listener adds nothing
    /// to the bytes that the allocation checks measure.
    /// </summary>
    private sealed class TouchCounter : Component
    {
        public int Entered;
        public int Began;

        protected override void OnTriggerEnter(Collider other) => Entered++;

        protected override void OnContactBegin(Contact contact) => Began++;
    }

    /// <summary>A ball rolling through a volume (and into a wall, if asked): its touches counted, and what the rolling allocated.</summary>
    private static (int Entered, int Began, long Allocated) RollThroughAVolume(bool wall)
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", new Vector3(4, 0, 0), new Vector3(2, 2, 2));
        volume.IsTrigger = true;
        if (wall)
        {
            f.Box("Wall", new Vector3(8, 0, 0), new Vector3(0.5f, 2, 4));
        }

        var ball = f.Ball("Ball", Vector3.Zero, 0.25f, new Vector3(6, 0, 0));
        var counter = ball.SceneObject.AddComponent<TouchCounter>();
        // These steps keep start-up costs out of the measurement. The ball must still be short of
        // the volume, whose near face at x = 3 it reaches with its centre at 2.75, so that the
        // first touch falls inside the measured steps. The next assertion holds that.
        f.Steps(5);
        Assert.Equal((0, 0), (counter.Entered, counter.Began));

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.Steps(90);
        return (counter.Entered, counter.Began, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// A volume switched off is out of play (no cast finds it); switched on
    /// again somewhere else it is found there and reports the ball entering as a new one would, at no cost the
    /// second time; one resized while off is found at its new size.
    /// </summary>
    [Fact]
    public void AVolumeSwitchedOffAndOnAgainPlaysWhereItNowIs()
    {
        using var f = new PhysicsFixture();
        var volume = f.Box("Volume", new Vector3(4, 0, 0), new Vector3(2, 2, 2));
        volume.IsTrigger = true;
        // Starts at z = 5, clear of the volume, which reaches only to z = 1, so nothing has
        // entered before the first round.
        var ball = f.Ball("Ball", new Vector3(0, 0, 5), 0.25f, Vector3.Zero);
        var counter = ball.SceneObject.AddComponent<TouchCounter>();
        // Casts straight down from 5 above the point. TriggerMode.Collide is needed because the
        // volume is a trigger, and the comparison keeps a hit on the ball from counting.
        bool Found(Vector3 at) => f.Physics.Raycast(at + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10f, ~0, TriggerMode.Collide)
            && hit.Collider == volume;

        f.Steps(2);
        Assert.True(Found(new Vector3(4, 0, 0)));

        for (var round = 0; round < 3; round++)
        {
            volume.SceneObject.SetActive(false);
            Assert.False(Found(volume.Transform.Position));

            // Moved while off; in round 2 also made smaller, so only its new middle is found.
            var at = new Vector3(4 + round, 0, 5);
            volume.Transform.Position = at;
            if (round == 2)
            {
                volume.Size = new Vector3(0.5f, 2, 0.5f);
            }

            // Three short of the new middle: with half width 1 and radius 0.25 there is a gap of
            // 1.75, so the ball starts outside and has to roll in.
            ball.Transform.Position = new Vector3(at.X - 3, 0, 5);
            ball.Velocity = new Vector3(6, 0, 0);
            var entered = counter.Entered;
            // Read before SetActive, so the cost of switching on counts as well as the 40 steps.
            var before = GC.GetAllocatedBytesForCurrentThread();
            volume.SceneObject.SetActive(true);
            f.Steps(40);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(entered + 1, counter.Entered);
            Assert.True(Found(at));
            // A point 0.8 off the middle is inside the half width of 1 in rounds 0 and 1, but
            // outside the 0.25 of round 2.
            Assert.Equal(round < 2, Found(at + new Vector3(0.8f, 0, 0)));
            // Only round 1 has to be free: round 0 is the first time the volume comes back, and
            // round 2 also changes its size.
            if (round == 1)
            {
                Assert.Equal(0, allocated);
            }

            ball.Velocity = Vector3.Zero;
            f.Steps(2);
        }
    }

    [Fact]
    public void AWorldsFirstPieceInAVolumeCostsNothing()
    {
        // The first world runs every code path once; in the second, the first touch it reports is where its own
        // report lists first fill, which in a match is mid-turn. (A first contact with a wall still costs Jitter
        // a few hundred bytes of its own.)
        _ = RollThroughAVolume(wall: true);
        var (entered, began, allocated) = RollThroughAVolume(wall: false);
        Assert.Equal((1, 0), (entered, began));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ABallRollingThroughAVolumeEntersStaysEveryStepAndExits()
    {
        using var f = new PhysicsFixture();
        var goal = f.Box("Goal", new Vector3(5, 0, 0), new Vector3(2, 2, 2));
        goal.IsTrigger = true;
        var goalLog = goal.SceneObject.AddComponent<ContactRecorder>();
        var ball = f.Ball("Ball", Vector3.Zero, 0.25f, new Vector3(5, 0, 0));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();

        var insideSteps = 0;
        for (var i = 0; i < 100; i++)
        {
            f.Steps(1);
            // The two overlap while their centres are closer than half the box plus the radius,
            // 1.25. The 0.01 taken off leaves out steps where they barely graze.
            if (MathF.Abs(ball.Transform.Position.X - 5) < 1 + 0.25f - 0.01f)
            {
                insideSteps++;
            }
        }

        Assert.Equal("enter Ball", goalLog.Log[0]);
        Assert.Equal("exit Ball", goalLog.Log[^1]);
        Assert.Equal(1, goalLog.Count("enter Ball"));
        Assert.Equal(1, goalLog.Count("exit Ball"));
        // The slack of 2 covers the steps at either edge, which may be reported as enter or exit
        // instead of stay. At 0.1 m a step, about 25 steps are inside.
        Assert.InRange(goalLog.Count("stay Ball"), insideSteps - 2, insideSteps + 2);
        // With the names swapped, both logs must match entry by entry, which also shows that the
        // ball touched nothing else.
        Assert.Equal(goalLog.Log.Select(e => e.Replace("Ball", "Goal")), ballLog.Log);

        // Nothing bounced off the volume.
        Assert.Equal(5f, ball.Velocity.X, 1e-3f);
    }

    [Fact]
    public void CallbacksReachTheBodysObjectWhenTheColliderIsOnAChild()
    {
        using var f = new PhysicsFixture();
        f.Box("Wall", new Vector3(3, 0, 0), new Vector3(0.5f, 4, 4));
        var piece = new SceneObject("Piece");
        var body = piece.AddComponent<Body>();
        var pieceLog = piece.AddComponent<ContactRecorder>();
        // The body is already on the parent when the collider is added below it, so the collider
        // has to find its body up the hierarchy.
        var part = new SceneObject("Part", piece.Transform);
        part.AddComponent(new SphereCollider { Radius = 0.5f });
        var partLog = part.AddComponent<ContactRecorder>();
        body.Velocity = new Vector3(6, 0, 0);

        f.Steps(40);

        Assert.Contains("begin Wall", pieceLog.Log);
        Assert.Equal(pieceLog.Log, partLog.Log);
    }

    [Fact]
    public void DeactivatingAPieceTakesItOutAndReactivatingPutsItBackAtItsPose()
    {
        using var f = new PhysicsFixture(gravity: true);
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0), 0.5f, Vector3.Zero);
        f.Steps(10);

        ball.SceneObject.SetActive(false);
        // The ray may still hit the ground below, so the check is only that it does not hit the
        // ball.
        Assert.False(Casts.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit) && hit.SceneObject == ball.SceneObject);

        ball.Velocity = Vector3.Zero;
        ball.Transform.Position = new Vector3(4, 0.5f, 0);
        ball.SceneObject.SetActive(true);
        ball.AddForce(new Vector3(0, -1, 0), ForceMode.VelocityChange);

        // No step has run since SetActive, so the ball must be back in the casts at once, and at
        // the position written while it was off.
        Assert.True(Casts.Raycast(new Vector3(4, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Ball", hit.SceneObject.Name);
        f.Steps(30);
        Assert.Equal(4f, ball.Transform.Position.X, 1e-3f);
        // The ground's top is at y = 0, so a ball of radius 0.5 rests at 0.5. The downward push
        // just before must not drive it in.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void DestroyingAPieceEndsItsContacts()
    {
        using var f = new PhysicsFixture(gravity: true);
        var ground = f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var groundLog = ground.SceneObject.AddComponent<ContactRecorder>();
        var ball = f.Ball("Ball", new Vector3(0, 0.5f, 0), 0.5f, Vector3.Zero);
        f.Steps(10);

        SceneObject.Destroy(ball.SceneObject);
        f.Steps(2);

        // The ground still hears the end, although the piece that touched it is gone.
        Assert.Equal(["begin Ball", "end Ball"], groundLog.Log);
        Assert.Equal(1, f.Physics.ColliderCount);
        // The cast sphere's lowest point ends at 5 - 4.5 - 0.3 = 0.2, above the ground but below
        // the ball's old top at 1, so only a leftover ball could be hit.
        Assert.False(Casts.SphereCast(new Vector3(0, 5, 0), 0.3f, -Vector3.UnitY, out var hit, 4.5f));
    }

    [Fact]
    public void APileOfPiecesRestsOnTheGroundWithTheSmallPairTable()
    {
        using var f = new PhysicsFixture(gravity: true);
        Assert.Equal(PhysicsWorld.SmallPairTable, f.Physics.PairSlots);
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var balls = new List<Body>();
        // Five rows of six: ball 13 goes to x = 1 * 0.95 and y = 0.5 + 2 * 1.1 = 2.7. Neighbours
        // in a row are 0.95 apart with a diameter of 1, so they overlap from the start.
        for (var i = 0; i < 30; i++)
        {
            // Rows that touch, each ball a little above the one before: dozens of pairs at once.
            balls.Add(f.Ball("Ball" + i, new Vector3((i % 6) * 0.95f, 0.5f + (i / 6 * 1.1f), 0), 0.5f, Vector3.Zero));
        }

        f.Steps(250);

        Assert.All(balls, b => Assert.True(b.Transform.Position.Y > 0.4f, $"{b.SceneObject.Name} sank to {b.Transform.Position}"));
        // Same size as before the pile, so the pairs fitted without the table growing.
        Assert.Equal(PhysicsWorld.SmallPairTable, f.Physics.PairSlots);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
