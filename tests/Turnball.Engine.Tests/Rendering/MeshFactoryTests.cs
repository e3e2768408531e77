/*
 * Checks the generated meshes: which way their triangles face, their sizes, the refusal of bad
 * indices and the independence of clones. Make maps a shape name from the test data to a mesh of
 * fixed size, so the theories can share one body for several shapes. Triangles are read as groups
 * of three indices into the vertex array.
 */
using System.Numerics;
using Turnball.Engine.Rendering;

namespace Turnball.Engine.Tests.Rendering;

public sealed class MeshFactoryTests
{
    /// <summary>
    /// The vector is a point taken to lie inside the shape, from which "outwards" is judged; the
    /// cone's is raised 0.3 along its axis.
    /// </summary>
    public static TheoryData<string, Vector3> Closed => new()
    {
        { "box", Vector3.Zero },
        { "sphere", Vector3.Zero },
        { "capsule", Vector3.Zero },
        { "cylinder", Vector3.Zero },
        { "cone", new Vector3(0, 0.3f, 0) },
    };

    /// <summary>
    /// SizesAreTheOnesAskedFor repeats the box, capsule and cylinder dimensions as its expected
    /// values, so change both together.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => MeshFactory.Box(1, 2, 3),
        "sphere" => MeshFactory.Sphere(0.5f),
        "capsule" => MeshFactory.Capsule(0.5f, 2f),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f),
        "cone" => MeshFactory.Cone(0.5f, 1f),
        "plane" => MeshFactory.Plane(4, 6, 3, 2),
        "disc" => MeshFactory.Disc(1f),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>Every front face must look away from the inside, or the backend culls the outside away.</summary>
    [Theory]
    [MemberData(nameof(Closed))]
    public void ClosedShapesFaceOutwardsWithNormalsToMatch(string shape, Vector3 inside)
    {
        var mesh = Make(shape);
        // Validate returns null when it finds nothing wrong, and otherwise the reason.
        Assert.Null(mesh.Validate());
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges is perpendicular to the triangle, and its sign
            // follows the order of the corners, so swapping two indices would flip it.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // A triangle with hardly any area has no usable direction, and its dot products would
            // be near zero and fail the checks.
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // the pole of a sphere
            }

            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, centroid - inside) > 0, $"{shape} triangle {i / 3} faces inwards");
            // Only the first corner's normal is compared. It need not be parallel to the face,
            // just on the same side, which leaves room for smooth shading.
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0, $"{shape} triangle {i / 3} disagrees with its normal");
        }
    }

    [Theory]
    [InlineData("plane")]
    [InlineData("disc")]
    public void FlatShapesFaceUp(string shape)
    {
        var mesh = Make(shape);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            // A positive Y in the cross product means the corners are ordered so that the face
            // looks up.
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0);
        }
    }

    [Theory]
    [InlineData("box", 1f, 2f, 3f)]
    [InlineData("capsule", 1f, 2f, 1f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    public void SizesAreTheOnesAskedFor(string shape, float x, float y, float z)
    {
        // A radius of 0.5 gives a width of 1, and the capsule's height of 2 includes its round
        // ends.
        var size = Make(shape).Bounds.Size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }

    [Fact]
    public void VertexListsThatDoNotFitTogetherAreRefusedWithTheReason()
    {
        // Three vertices allow the indices 0 to 2, so 3 is the first one out of range.
        var ex = Assert.Throws<ArgumentException>(() => MeshFactory.FromVertices([Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [0, 1, 3]));
        Assert.Contains("index 3", ex.Message);
    }

    [Fact]
    public void ACloneCanBeReshapedWithoutTouchingTheOriginal()
    {
        var original = MeshFactory.Sphere();
        var copy = original.Clone();
        copy.Vertices[0] += Vector3.UnitY * 2;
        // Vertices is written to directly, so the change is announced before the bounds are read.
        // The original's version must stay 0.
        copy.MarkChanged();
        Assert.NotEqual(original.Vertices[0], copy.Vertices[0]);
        Assert.Equal(0, original.Version);
        Assert.NotEqual(original.Bounds.Max.Y, copy.Bounds.Max.Y);
    }
}
