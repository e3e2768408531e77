/*
 * Checks that StaticBatch.Join merges the visible pieces below a root into one renderer per given
 * material without changing what is drawn. Piece builds small boxes under the root or a nested
 * parent, and Drawn turns the visible renderers into a sorted list of world-space vertices and
 * normals. The main test takes that list before and after Join and compares the two. The second
 * test covers materials that have nothing to join.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Mathx;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Tests.Rendering;

[Collection("World")]
public sealed class StaticBatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Material _wall = new(Color.White) { Name = "Wall" };
    private readonly Material _post = new(Color.White) { Name = "Post" };
    private readonly SceneObject _root = new("Level");

    public StaticBatchTests()
    {
        // A moved, turned root: the joined mesh must sit in its space, not in the world's.
        _root.Transform.Position = new Vector3(2f, 0f, -1f);
        _root.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 30f, 0f);
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so the host, the
    /// root and the materials are not shared between tests.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The box has three different side lengths, so a piece joined with a wrong turn gives
    /// different points.
    /// </summary>
    private MeshRenderer Piece(string name, Material material, Vector3 at, float yaw, Transform? parent = null)
    {
        var so = new SceneObject(name, parent ?? _root.Transform);
        so.Transform.LocalPosition = at;
        so.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        return so.AddComponent(new MeshRenderer { Mesh = MeshFactory.Box(2f, 0.5f, 0.2f), Material = material });
    }

    /// <summary>Every triangle of the pieces, in world space, as the frame would draw them.</summary>
    private static List<(Vector3, Vector3)> Drawn(IEnumerable<MeshRenderer> renderers)
    {
        var points = new List<(Vector3, Vector3)>();
        foreach (var r in renderers)
        {
            // Join hides its sources rather than removing them; without this skip they would be
            // counted again beside the joined mesh.
            if (!r.Visible || r.Mesh is null)
            {
                continue;
            }

            var m = r.Transform.LocalToWorld;
            Matrix4x4.Invert(m, out var inv);
            // Normals go through the inverse transpose, which keeps them at right angles to the
            // surface even under uneven scale.
            var nm = Matrix4x4.Transpose(inv);
            foreach (var i in r.Mesh.Triangles)
            {
                points.Add((Vector3.Transform(r.Mesh.Vertices[i], m), Vector3.Normalize(Vector3.TransformNormal(r.Mesh.Normals[i], nm))));
            }
        }

        // The joined mesh takes the pieces in hierarchy order: compare as sorted lists.
        return points
            .OrderBy(p => MathF.Round(p.Item1.X, 3)).ThenBy(p => MathF.Round(p.Item1.Y, 3)).ThenBy(p => MathF.Round(p.Item1.Z, 3))
            .ThenBy(p => MathF.Round(p.Item2.X, 3)).ThenBy(p => MathF.Round(p.Item2.Y, 3)).ThenBy(p => MathF.Round(p.Item2.Z, 3))
            .ToList();
    }

    [Fact]
    public void JoinedPiecesDrawTheSameTrianglesInOneRendererPerMaterial()
    {
        // A turned parent between root and pieces: a join that used only a piece's local pose
        // would put C, D and E in the wrong place.
        var frame = new SceneObject("Frame", _root.Transform);
        frame.Transform.LocalPosition = new Vector3(0f, 0.3f, 4f);
        frame.Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
        var walls = new[]
        {
            Piece("A", _wall, new Vector3(-3f, 0f, 0f), 90f),
            Piece("B", _wall, new Vector3(3f, 0f, 0f), 90f),
            Piece("C", _wall, new Vector3(1f, 0f, 2f), 45f, frame.Transform),
            Piece("D", _post, new Vector3(0f, 0f, -2f), 0f, frame.Transform),
            Piece("E", _post, new Vector3(1f, 0f, -2f), 10f, frame.Transform),
        };
        var alone = Piece("Lone", new Material(Color.White) { Name = "Other" }, Vector3.Zero, 0f);
        // Must be taken before Join, which switches these renderers off.
        var before = Drawn(walls);

        // The result counts pieces joined, three walls and two posts, not renderers made.
        Assert.Equal(5, StaticBatch.Join(_root, _wall, _post));

        var all = _root.GetComponentsInChildren<MeshRenderer>();
        var after = Drawn(all.Where(r => !ReferenceEquals(r, alone)));
        Assert.Equal(before.Count, after.Count);
        for (var i = 0; i < before.Count; i++)
        {
            Assert.True(Vector3.Distance(before[i].Item1, after[i].Item1) < 1e-4f, $"vertex {i} moved: {before[i].Item1} -> {after[i].Item1}");
            // A dot product above 0.9999 allows a turn of about 0.8 degrees.
            Assert.True(Vector3.Dot(before[i].Item2, after[i].Item2) > 0.9999f, $"normal {i} turned");
        }

        Assert.All(walls, r => Assert.False(r.Visible));
        Assert.Single(all, r => r.Visible && ReferenceEquals(r.Material, _wall));
        Assert.Single(all, r => r.Visible && ReferenceEquals(r.Material, _post));
        Assert.True(alone.Visible);
    }

    /// <summary>
    /// A lone piece has nothing to merge with, and joining the hidden pair would make it appear.
    /// Three renderers at the end means none was added.
    /// </summary>
    [Fact]
    public void AMaterialOnOnePieceOrHiddenPiecesIsLeftAsItIs()
    {
        var one = Piece("One", _wall, Vector3.Zero, 0f);
        var hidden = Piece("Hidden", _post, Vector3.Zero, 0f);
        var hidden2 = Piece("Hidden2", _post, Vector3.One, 0f);
        hidden.Visible = false;
        hidden2.Visible = false;

        Assert.Equal(0, StaticBatch.Join(_root, _wall, _post));
        Assert.True(one.Visible);
        Assert.Equal(3, _root.GetComponentsInChildren<MeshRenderer>().Count);
    }
}
