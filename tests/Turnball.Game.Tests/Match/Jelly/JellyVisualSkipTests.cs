/*
 * Checks when a jelly piece's mesh gets deformed, using a two-vertex piece in a headless world.
 * Each case sets the skip flag and the renderer, runs a frame, moves the piece, runs another, then
 * compares the upper vertex with its rest position.
 */
using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Hosting;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Match.Jelly;

namespace Turnball.Game.Tests.Match.Jelly;

/// <summary>The wobble is left out only when a run asks for it and nothing draws.</summary>
[Collection("World")]
public sealed class JellyVisualSkipTests : IDisposable
{
    private static readonly Vector3[] s_rest = { new(0, 0, 0), new(0, 2, 0) };

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Draws nothing; stands for the window's renderer.</summary>
    private sealed class NoDraw : IRenderer
    {
        public void Draw(World world)
        {
        }
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void WobblesUnlessAskedToSkipWhileNothingDraws(bool skipAsked, bool drawing, bool wobbles)
    {
        SceneObject piece = null!;
        _host.Build(_ =>
        {
            piece = new SceneObject("Piece");
            // A clone, because s_rest is static and the assertion compares against it; deforming
            // it in place would hide the wobble.
            piece.AddComponent<SkinnedMeshRenderer>().Mesh = new Mesh { Vertices = (Vector3[])s_rest.Clone() };
            piece.AddComponent<JellyMesh>();
        });
        _host.World.SkipsVisualOnlyWork = skipAsked;
        _host.World.Renderer = drawing ? new NoDraw() : null;
        // A frame at the old position first, so the move below falls between two frames.
        _host.Step(1, 0.02f);

        piece.Transform.Position = new Vector3(1, 0, 0);
        _host.Step(1, 0.02f);

        var head = piece.GetComponent<SkinnedMeshRenderer>()!.Mesh!.Vertices[1];
        Assert.Equal(wobbles, head != s_rest[1]);
    }
}
