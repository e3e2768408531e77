/*
 * Checks ray, sphere and capsule casts against scenes whose hits can be worked out by hand. A test
 * places targets through PhysicsFixture, calls the static Casts methods and compares the hit's
 * object, point, normal and distance. For swept shapes the distance is how far the shape travels
 * before it touches, not how far away the touching point is. The last test instead plays the two
 * sweep implementations against each other, switched by ClosedFormSweeps on the same scene.
 */
using System.Numerics;
using Turnball.Engine.Physics;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Physics;

[Collection("World")]
public sealed class CastTests
{
    /// <summary>
    /// Allowed error for distances, and for the length of the difference between two points or
    /// normals.
    /// </summary>
    private const float Tolerance = 2e-3f;

    /// <summary>
    /// The box is 2 deep and the sphere has radius 1, both centred at z = 10, so both have their
    /// nearest point at z = 9. A cast radius of 0.5 shortens the travel but not the point: 9 - 0.5
    /// = 8.5. In the third row the start at z = 2 shortens it again, 9 - 2 - 0.5 = 6.5.
    /// </summary>
    public static TheoryData<string, float, Vector3, Vector3, Vector3, float> Analytic => new()
    {
        // kind, cast radius (0 = ray), origin, expected point, expected normal, expected distance
        { "box", 0f, new Vector3(0, 0, 0), new Vector3(0, 0, 9), -Vector3.UnitZ, 9f },
        { "box", 0.5f, new Vector3(0, 0, 0), new Vector3(0, 0, 9), -Vector3.UnitZ, 8.5f },
        { "box", 0.5f, new Vector3(0.4f, 0.3f, 2), new Vector3(0.4f, 0.3f, 9), -Vector3.UnitZ, 6.5f },
        { "sphere", 0f, new Vector3(0, 0, 0), new Vector3(0, 0, 9), -Vector3.UnitZ, 9f },
        { "sphere", 0.5f, new Vector3(0, 0, 0), new Vector3(0, 0, 9), -Vector3.UnitZ, 8.5f },

        // Off-centre ray: enters the unit sphere at z = 10 - sqrt(1 - 0.6^2) = 9.2.
        { "sphere", 0f, new Vector3(0.6f, 0, 0), new Vector3(0.6f, 0, 9.2f), new Vector3(0.6f, 0, -0.8f), 9.2f },

        // Off-centre sphere: centres meet at distance 1.5 apart, i.e. (0.9, 0, 10 - 1.2).
        { "sphere", 0.5f, new Vector3(0.9f, 0, 0), new Vector3(0.6f, 0, 9.2f), new Vector3(0.6f, 0, -0.8f), 8.8f },
    };

    [Theory]
    [MemberData(nameof(Analytic))]
    public void RayAndSphereCastsGiveTheExactPointNormalAndDistance(string kind, float radius, Vector3 origin, Vector3 point, Vector3 normal, float distance)
    {
        using var f = new PhysicsFixture();
        if (kind == "box")
        {
            f.Box("Target", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        }
        else
        {
            f.Sphere("Target", new Vector3(0, 0, 10), 1f);
        }

        // A radius of 0 in the table selects the ray. Both branches fill the same hit variable,
        // declared in the first and reused in the second.
        var found = radius > 0
            ? Casts.SphereCast(origin, radius, Vector3.UnitZ, out var hit)
            : Casts.Raycast(origin, Vector3.UnitZ, out hit);

        Assert.True(found);
        Assert.Equal("Target", hit.SceneObject.Name);
        AssertClose(point, hit.Point);
        AssertClose(normal, hit.Normal);
        Assert.Equal(distance, hit.Distance, Tolerance);
    }

    [Fact]
    public void CastsStopAtTheirMaximumDistanceAndIgnoreAZeroDirection()
    {
        using var f = new PhysicsFixture();
        f.Box("Target", new Vector3(0, 0, 10), new Vector3(2, 2, 2));

        // The near face is at 9, so 8.9 falls just short and 9.1 just reaches it.
        Assert.False(Casts.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 8.9f));
        Assert.True(Casts.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 9.1f));
        // The direction is 40 long, yet the distance must still be 9: it is measured in world
        // units, not in multiples of the direction.
        Assert.True(Casts.Raycast(Vector3.Zero, Vector3.UnitZ * 40, out var hit));
        Assert.Equal(9f, hit.Distance, Tolerance);
        // A zero direction gives no hit and no exception.
        Assert.False(Casts.SphereCast(Vector3.Zero, 0.5f, Vector3.Zero, out _));
    }

    [Fact]
    public void CapsuleCastFindsTheFirstOfEvenlyTurnedDirectionsThatReachesATarget()
    {
        using var f = new PhysicsFixture();
        const float targetRadius = 0.3f, casterRadius = 0.5f, range = 6f, targetAngle = 40f;
        var a = targetAngle * MathF.PI / 180f;
        // The target sits 6 away at 40 degrees. Its height of 0.8 lies between the two cap
        // centres, so the capsule's straight side is what touches it and the problem reduces to
        // circles on the ground plane.
        f.Sphere("Target", new Vector3(MathF.Cos(a) * range, 0.8f, MathF.Sin(a) * range), targetRadius);

        // Standing on the origin, 1.6 tall: caps at 0.5 and 1.1, the target's centre between them.
        var bottom = new Vector3(0, casterRadius, 0);
        var top = new Vector3(0, 1.6f - casterRadius, 0);

        // Stays -1 if no direction hits, which can't match the expected index, so a cast that
        // finds nothing fails the test.
        var first = -1;
        for (var i = 0; i < 360; i++)
        {
            var theta = i * MathF.PI / 180f;
            if (Casts.CapsuleCast(bottom, top, casterRadius, new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta)), out _))
            {
                first = i;
                break;
            }
        }

        // The swept capsule touches the target when the direction passes within the two radii of its centre.
        var expected = Enumerable.Range(0, 360).First(i =>
            range * MathF.Abs(MathF.Sin((i - targetAngle) * MathF.PI / 180f)) <= targetRadius + casterRadius &&
            MathF.Cos((i - targetAngle) * MathF.PI / 180f) > 0);
        Assert.Equal(expected, first);
    }

    [Fact]
    public void CapsuleCastStartingAgainstTheGroundAndInsideItsOwnColliderReachesTheWall()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        f.Box("Wall", new Vector3(0, 1, 8), new Vector3(10, 2, 0.3f), tag: "Border");
        var bot = new SceneObject("Bot");
        bot.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 2, Center = new Vector3(0, 1, 0) });
        bot.AddComponent<Body>();

        // The lower cap centre is at 0.5 with radius 0.5, so the capsule starts out touching the
        // ground at y = 0, and it fills the same space as the bot's collider. Neither may count as
        // a hit at distance 0.
        Assert.True(Casts.CapsuleCast(new Vector3(0, 0.5f, 0), new Vector3(0, 1.5f, 0), 0.5f, Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.SceneObject.Name);
        Assert.True(hit.SceneObject.CompareTag("Border"));
        // The wall's centre less half its thickness less the capsule's radius: 7.35.
        Assert.Equal(8 - 0.15f - 0.5f, hit.Distance, Tolerance);
        AssertClose(-Vector3.UnitZ, hit.Normal);
    }

    /// <summary>
    /// The nearest box, Hidden at z = 2, must not turn up in any row, so the default mask has to
    /// leave out its layer. Taking layer 5 out of the mask uncovers Far behind Near, a mask of
    /// layer 5 alone still finds Near, and layer 6 holds nothing.
    /// </summary>
    [Theory]
    [InlineData(Casts.DefaultMask, "Near")]
    [InlineData(Casts.DefaultMask & ~(1 << 5), "Far")]
    [InlineData(1 << 5, "Near")]
    [InlineData(1 << 6, null)]
    public void TheLayerMaskDecidesWhatACastSees(int mask, string? expected)
    {
        using var f = new PhysicsFixture();
        f.Box("Near", new Vector3(0, 0, 5), Vector3.One, layer: 5);
        f.Box("Far", new Vector3(0, 0, 10), Vector3.One);
        f.Box("Hidden", new Vector3(0, 0, 2), Vector3.One, layer: Layers.IgnoreCasts);

        var found = Casts.SphereCast(Vector3.Zero, 0.2f, Vector3.UnitZ, out var hit, float.MaxValue, mask);

        Assert.Equal(expected is not null, found);
        if (expected is not null)
        {
            Assert.Equal(expected, hit.SceneObject.Name);
        }
    }

    /// <summary>
    /// The trigger volume stands in front of the solid box, so the name of the first hit tells
    /// whether triggers counted. UseGlobal follows QueriesHitTriggers, while Ignore and Collide
    /// override it, as the last two rows show with the setting turned the opposite way.
    /// </summary>
    [Theory]
    [InlineData(true, TriggerMode.UseGlobal, "Volume")]
    [InlineData(false, TriggerMode.UseGlobal, "Solid")]
    [InlineData(true, TriggerMode.Ignore, "Solid")]
    [InlineData(false, TriggerMode.Collide, "Volume")]
    public void TriggerVolumesCountAsTheSettingSays(bool global, TriggerMode mode, string expected)
    {
        using var f = new PhysicsFixture();
        f.Box("Volume", new Vector3(0, 0, 5), Vector3.One).IsTrigger = true;
        f.Box("Solid", new Vector3(0, 0, 10), Vector3.One);
        f.Physics.QueriesHitTriggers = global;

        Assert.True(Casts.Raycast(Vector3.Zero, Vector3.UnitZ, out var ray, triggers: mode));
        // The same rule has to hold for a sweep as for a ray, so both are cast with the same mode.
        Assert.True(Casts.CapsuleCast(new Vector3(0, -0.2f, 0), new Vector3(0, 0.2f, 0), 0.2f, Vector3.UnitZ, out var capsule, triggers: mode));
        Assert.Equal(expected, ray.SceneObject.Name);
        Assert.Equal(expected, capsule.SceneObject.Name);
    }

    [Fact]
    public void AHitOnAChildColliderNamesTheBodysObject()
    {
        using var f = new PhysicsFixture();
        var piece = new SceneObject("Piece");
        piece.Transform.Position = new Vector3(0, 0, 6);
        piece.AddComponent<Body>();
        var part = new SceneObject("Part", piece.Transform);
        // The local offset puts the sphere at z = 7 in the world, and its radius of 0.5 gives the
        // hit at 6.5. The body's object itself has no collider, so the hit must pair the child's
        // collider with the parent's name.
        part.Transform.LocalPosition = new Vector3(0, 0, 1);
        var collider = part.AddComponent(new SphereCollider { Radius = 0.5f });

        Assert.True(Casts.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(collider, hit.Collider);
        Assert.Equal("Piece", hit.SceneObject.Name);
        Assert.Equal(6.5f, hit.Distance, Tolerance);
    }

    [Fact]
    public void LevelSweepsOfUprightPiecesAgreeWithTheGeneralSweep()
    {
        using var f = new PhysicsFixture();
        var wall = f.Box("Turned", new Vector3(3, 0.5f, 4), new Vector3(3, 1, 0.4f));
        // Turned by half a radian so that its faces lie along neither axis; the sweeps then meet
        // slanted faces and corners.
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        f.Sphere("Ball", new Vector3(-3, 0.3f, 2), 0.3f);
        var piece = new SceneObject("Piece");
        piece.Transform.Position = new Vector3(-1, 0, -4);
        piece.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.4f, Center = new Vector3(0, 0.7f, 0) });
        // Its top is at 0.2, while the shapes below reach down to 0.1 and 0.15, so they meet it
        // with their rounded underside instead of their side.
        f.Box("Low", new Vector3(3, 0.1f, -3), new Vector3(1, 0.2f, 1));

        var compared = 0;
        for (var i = 0; i < 360; i += 3)
        {
            var a = i * MathF.PI / 180f;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            // The first shape is an upright capsule; in the second, bottom and top coincide, which
            // makes it a sphere of radius 0.3.
            foreach (var (bottom, top, radius) in new[] { (new Vector3(0, 0.5f, 0), new Vector3(0, 1.1f, 0), 0.4f), (new Vector3(0, 0.45f, 0), new Vector3(0, 0.45f, 0), 0.3f) })
            {
                // The setting is read from the world at cast time, so it is switched before each
                // of the two casts and both see exactly the same scene.
                f.Physics.ClosedFormSweeps = true;
                var closed = Casts.CapsuleCast(bottom, top, radius, dir, out var h1);
                f.Physics.ClosedFormSweeps = false;
                var general = Casts.CapsuleCast(bottom, top, radius, dir, out var h2);

                // Misses have to agree too; the details are compared only when both sweeps hit.
                Assert.Equal(general, closed);
                if (closed)
                {
                    compared++;
                    Assert.Same(h2.Collider, h1.Collider);
                    Assert.Equal(h2.Distance, h1.Distance, 2e-3f);
                    // Along a flat face any height of the overlap is a touching point; compare across the ground.
                    var gap = new Vector2(h2.Point.X - h1.Point.X, h2.Point.Z - h1.Point.Z);
                    Assert.True(gap.Length() < 0.02f, $"{i}: {h2.Point} vs {h1.Point}");
                    Assert.True(Vector3.Dot(h2.Normal, h1.Normal) > 0.999f, $"{i}: {h2.Normal} vs {h1.Normal}");
                }
            }
        }

        // There are 120 directions times 2 shapes, or 240 pairs of casts. This floor keeps the
        // test from passing on misses alone.
        Assert.True(compared > 60);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
