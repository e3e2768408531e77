using System.Numerics;
using Raylib_cs;
using Turnball.Engine.Rendering;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// The soft round shadows under the pieces, in one mesh and one draw of vertex-coloured discs: the blob
/// shadows, and a disc under every renderer that casts one, fainter the higher it stands. The discs are
/// written into the mesh's arrays each frame and sent once; their triangles never change.
/// </summary>
internal sealed unsafe class ShadowPass : IDisposable
{
    private const int Segments = 12;

    // Rings of the disc: fully dark inside the core, half way at the middle ring, clear at the rim.
    private const float Core = 0.4f;
    private const float Middle = 0.7f;

    // A disc: its centre and three rings of points; a fan round the centre and two bands of two triangles.
    private const int DiscVertices = 1 + (3 * Segments);
    private const int DiscIndices = Segments * 3 * 5;

    // As many as 16-bit indices reach.
    private const int MostDiscs = (ushort.MaxValue + 1) / DiscVertices;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private static readonly Vector2[] s_circle = Circle(Segments);

    private readonly StreamMesh _mesh = new(texCoords: false, normals: false);
    private readonly Shader _shader;
    private readonly int _mvp;
    private ushort[] _patternFor = [];
    private int _patternDiscs;
    private int _sentDiscs;
    private int _discs;
    private int _most;

    /// <summary>Only once the window is open.</summary>
    public ShadowPass()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _mvp = Raylib.GetShaderLocation(_shader, "mvp");
    }

    /// <param name="viewProjection">World to clip space, in raylib's layout.</param>
    public void Draw(RenderList list, in Matrix4x4 viewProjection)
    {
        var blobs = list.BlobShadows;
        var renderers = list.MeshRenderers;
        _most = Math.Min(MostDiscs, blobs.Count + renderers.Count);
        if (_most == 0)
        {
            return;
        }

        _mesh.Reserve(_most * DiscVertices, _most * DiscIndices);
        _discs = 0;
        for (var i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            var p = b.Transform.Position;
            Disc(p.X, p.Z, b.GroundHeight, b.Radius, b.CurrentOpacity);
        }

        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastsShadow || !r.Visible || r.Mesh is null)
            {
                continue;
            }

            var bounds = r.Bounds;
            var radius = MathF.Max(bounds.Extents.X, bounds.Extents.Z) * 1.15f;
            var height = MathF.Max(0f, bounds.Min.Y);
            Disc(bounds.Center.X, bounds.Center.Z, 0f, radius, 0.35f * Math.Clamp(1f - (height / 4f), 0f, 1f));
        }

        if (_discs == 0)
        {
            return;
        }

        // The triangles are the same for every disc; they go again only when there are more discs than before.
        if (!ReferenceEquals(_patternFor, _mesh.Indices))
        {
            _patternFor = _mesh.Indices;
            _patternDiscs = 0;
            _sentDiscs = 0;
        }

        for (; _patternDiscs < _discs; _patternDiscs++)
        {
            Pattern(_mesh.Indices, _patternDiscs);
        }

        var grown = _discs > _sentDiscs;
        _mesh.Upload(_discs * DiscVertices, _discs * DiscIndices, triangles: grown);
        _sentDiscs = Math.Max(_sentDiscs, _discs);
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, viewProjection);
        Rlgl.EnableVertexArray(_mesh.VertexArray);
        Rlgl.DrawVertexArrayElements(0, _discs * DiscIndices, null);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>
    /// A soft round shadow as a flat disc of vertex colours: solid in the middle, fading to nothing at
    /// the rim (close to the smooth fall-off of a blurred disc), with no texture to sample and no
    /// empty corners to fill.
    /// </summary>
    private void Disc(float x, float z, float ground, float radius, float opacity)
    {
        if (opacity <= 0.003f || radius <= 0f || _discs >= _most)
        {
            return;
        }

        // Just above the ground, so it never fights the pitch for depth.
        var y = ground + 0.02f;
        var a = (byte)(Math.Clamp(opacity, 0f, 1f) * 255f);
        var half = (byte)(a / 2);
        var first = _discs * DiscVertices;
        Vertex(first, x, y, z, 0f, 0f, a);
        var core = radius * Core;
        var middle = radius * Middle;
        for (var i = 0; i < Segments; i++)
        {
            float c = s_circle[i].X, s = s_circle[i].Y;
            Vertex(first + 1 + i, x, y, z, c * core, s * core, a);
            Vertex(first + 1 + Segments + i, x, y, z, c * middle, s * middle, half);
            Vertex(first + 1 + (2 * Segments) + i, x, y, z, c * radius, s * radius, 0);
        }

        _discs++;
    }

    private void Vertex(int at, float x, float y, float z, float dx, float dz, byte alpha)
    {
        _mesh.Positions[at] = new Vector3(x + dx, y, z + dz);
        var colours = _mesh.Colors;
        colours[at * 4] = 10;
        colours[(at * 4) + 1] = 20;
        colours[(at * 4) + 2] = 30;
        colours[(at * 4) + 3] = alpha;
    }

    /// <summary>The triangles of disc <paramref name="disc"/>: per segment the fan's, then the two bands'.</summary>
    private static void Pattern(ushort[] indices, int disc)
    {
        var first = disc * DiscVertices;
        var k = disc * DiscIndices;
        for (var i = 0; i < Segments; i++)
        {
            var j = (i + 1) % Segments;
            int core0 = first + 1 + i, core1 = first + 1 + j;
            int middle0 = core0 + Segments, middle1 = core1 + Segments;
            int rim0 = middle0 + Segments, rim1 = middle1 + Segments;
            Triangle(indices, ref k, first, core0, core1);
            Triangle(indices, ref k, core0, middle0, middle1);
            Triangle(indices, ref k, core0, middle1, core1);
            Triangle(indices, ref k, middle0, rim0, rim1);
            Triangle(indices, ref k, middle0, rim1, middle1);
        }
    }

    private static void Triangle(ushort[] indices, ref int k, int a, int b, int c)
    {
        indices[k++] = (ushort)a;
        indices[k++] = (ushort)b;
        indices[k++] = (ushort)c;
    }

    private static Vector2[] Circle(int segments)
    {
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            var angle = i * (2f * MathF.PI / segments);
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return points;
    }

    public void Dispose()
    {
        _mesh.Dispose();
        Raylib.UnloadShader(_shader);
    }
}
