/*
 * Checks the wobble JellyMesh gives a mesh when its object moves. The tests move a transform,
 * advance the host one physics step at a time and compare the vertices on the renderer with the
 * rest shape. The offset is a simulated lag behind the movement, scaled by intensity and by how
 * high a vertex sits: nothing at the foot, all of it at the head. Vertices are in local space, so
 * a figure that follows its object rigidly shows no difference at all.
 */
using System.Numerics;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Match.Jelly;

namespace Turnball.Game.Tests.Match.Jelly;

[Collection("World")]
public sealed class JellyMeshTests : IDisposable
{
    // A post two units tall: foot, waist, head.
    private static readonly Vector3[] s_rest = { new(0, 0, 0), new(0.5f, 1, 0), new(0, 2, 0) };

    private readonly HeadlessHost _host = new();
    private SceneObject _piece = null!;
    private JellyMesh _jelly = null!;

    private void Build(float intensity)
    {
        _host.Build(_ =>
        {
            _piece = new SceneObject("Piece");
            var renderer = _piece.AddComponent<SkinnedMeshRenderer>();
            // The rest shape is static and serves as the expected value, so the mesh gets a clone;
            // otherwise a change to the mesh's vertices would alter both sides of the comparison.
            renderer.Mesh = new Mesh { Vertices = (Vector3[])s_rest.Clone() };
            _jelly = _piece.AddComponent<JellyMesh>();
            _jelly._intensity = intensity;
        });

        // One physics step per frame keeps the counting simple.
        _host.Step(1, 0.02f);
    }

    /// <summary>
    /// Read from the renderer each time, since JellyMesh swaps the mesh there for one of its own.
    /// </summary>
    private Vector3[] Drawn => _piece.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Vertices;

    private void StepOnce() => _host.Step(1, 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void NoIntensityAlwaysDrawsTheRestShape()
    {
        Build(0f);

        for (var i = 0; i < 30; i++)
        {
            _piece.Transform.Position += new Vector3(0.3f, 0, 0.1f);
            StepOnce();
            Assert.Equal(s_rest, Drawn);
        }
    }

    [Fact]
    public void FootStaysAndHeadLagsByTheFullSimulatedOffset()
    {
        Build(1f);

        _piece.Transform.Position = new Vector3(1, 0, 0);
        StepOnce();

        Assert.Equal(s_rest[0], Drawn[0]);

        // The head's first spring step covers 0.75 of the unit jump, so it trails by 0.25.
        Assert.Equal(-0.25f, Drawn[2].X - s_rest[2].X, 5);

        // Halfway up only half the lag shows.
        Assert.Equal(-0.125f, Drawn[1].X - s_rest[1].X, 5);
    }

    [Fact]
    public void MovedOnceWobblesThenSettlesExactlyToRest()
    {
        Build(1f);
        Assert.NotSame(_piece.GetComponent<SkinnedMeshRenderer>()!.Mesh, _jelly._originalMesh);

        _piece.Transform.Position = new Vector3(0, 0, 2);
        var offsets = new List<float>();
        // The loop ends at an offset of exactly 0, or after 200 steps if it never comes. The count
        // check comes first because offsets[^1] on an empty list would throw.
        for (var i = 0; i < 200 && (offsets.Count == 0 || offsets[^1] != 0f); i++)
        {
            StepOnce();
            offsets.Add(Drawn[2].Z - s_rest[2].Z);
        }

        // It overshoots past the rest shape before it calms down.
        Assert.Contains(offsets, o => o > 0f);
        Assert.Contains(offsets, o => o < 0f);
        // The jump of 2 starts the head 0.5 behind, so by this sample less than 0.025 may remain.
        // Reading index 30 also requires the wobble to last at least 31 steps.
        Assert.True(Math.Abs(offsets[30]) < Math.Abs(offsets[0]) * 0.05f);

        Assert.Equal(s_rest, Drawn);
        Assert.Equal(s_rest, _jelly._originalMesh!.Vertices);

        // Settled and still for a while, it answers the next push at once.
        _host.Step(20, 0.02f);
        // A push of 1 must again give a lag of 0.25, the same as from a fresh start, so resting
        // leaves neither old motion nor a delay behind.
        _piece.Transform.Position += new Vector3(0, 0, 1);
        StepOnce();
        Assert.Equal(-0.25f, Drawn[2].Z - s_rest[2].Z, 5);
    }

    [Fact]
    public void JumpBeyondTheSnapDistanceStartsTheWobbleAfresh()
    {
        Build(1f);

        // The jump is about 6.7 units long. Followed by the spring it would leave the head 1.5
        // behind in x; instead the rest shape must show at once.
        _piece.Transform.Position = new Vector3(6, 0, -3);
        StepOnce();

        Assert.Equal(s_rest, Drawn);
    }

    [Fact]
    public void PartOfAFigureBlendsByItsHeightInTheWholeFigure()
    {
        SceneObject figure = null!;
        MeshRenderer head = null!;
        _host.Build(_ =>
        {
            figure = new SceneObject("Figure");
            var part = new SceneObject("Head", figure.Transform);
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
            head = part.AddComponent(new MeshRenderer { Mesh = new Mesh { Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0) } } });
            var jelly = part.AddComponent<JellyMesh>();
            jelly._boundsRoot = figure.Transform;
            // These bounds run from height 0 to 2. The part's vertices lie at 1 and 2 in the
            // figure and so take 0.5 and 1 of the lag; measured by the part alone, the chin would
            // not move.
            jelly._rootBounds = new Bounds(new Vector3(0, 1, 0), new Vector3(1, 2, 1));
        });
        _host.Step(1, 0.02f);

        figure.Transform.Position = new Vector3(1, 0, 0);
        StepOnce();

        // The chin sits halfway up the figure, the crown at the top.
        Assert.Equal(-0.125f, head.Mesh!.Vertices[0].X, 5);
        Assert.Equal(-0.25f, head.Mesh!.Vertices[1].X, 5);
    }
}
