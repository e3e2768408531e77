using System.Numerics;
using Turnball.Engine.Rendering;
using Color = Turnball.Engine.Mathx.Color;
using Material = Turnball.Engine.Rendering.Material;
using Mesh = Turnball.Engine.Rendering.Mesh;

namespace Turnball.Desktop.Rendering;

/// <summary>What surfaces must share to go out in one joined draw: everything of their material but its colour.</summary>
internal readonly record struct SurfaceKind(Picture? Picture, Color Emission, bool Unlit, bool DoubleSided)
{
    public static SurfaceKind Of(Material m) => new(m.Picture, m.Emission, m.Unlit, m.DoubleSided);
}

/// <summary>
/// The small meshes of one kind of surface drawn this frame, joined in world space into one mesh for one
/// draw: every footballer's parts in all their colours, every blade's arm. Positions and normals are put
/// in the world on the CPU (the shader then sees the identity model), each member's material colour goes
/// with its vertices, the rest is copied, and triangles facing away from the eye are left out. Written again
/// only when a member, its mesh, its colour, its place or the eye changed since the last frame, so a resting
/// scene sends nothing.
/// </summary>
internal sealed class JoinedDraw : IDisposable
{
    private MeshRenderer[] _lastRenderers = [];
    private Color[] _lastColours = [];
    private Mesh?[] _lastMeshes = [];
    private int[] _lastVersions = [];
    private Matrix4x4[] _lastPlaces = [];
    private int _lastCount = -1;
    private Vector3 _lastEye;

    public JoinedDraw(SurfaceKind kind) => Kind = kind;

    public SurfaceKind Kind { get; }

    /// <summary>This frame's members, in drawing order, and their materials (all of <see cref="Kind"/>).</summary>
    public List<MeshRenderer> Members { get; } = new();

    public List<Material> Materials { get; } = new();

    /// <summary>The members' vertices this frame.</summary>
    public int VertexCount { get; private set; }

    /// <summary>How far the largest member spreads on the ground, for drawing small things first.</summary>
    public float Size { get; private set; }

    /// <summary>Frames in a row nothing was drawn with it.</summary>
    public int IdleFrames { get; set; }

    public StreamMesh Gpu { get; } = new(texCoords: true, normals: true, tints: true);

    public void Add(MeshRenderer renderer, Material material, Mesh mesh, float size)
    {
        if (Members.Count == 0)
        {
            VertexCount = 0;
            Size = size;
        }

        Members.Add(renderer);
        Materials.Add(material);
        VertexCount += mesh.VertexCount;
        Size = MathF.Max(Size, size);
    }

    /// <summary>
    /// Brings the GPU copy up to this frame's members seen from <paramref name="eye"/>; false if there is nothing
    /// to draw.
    /// </summary>
    public bool Prepare(Vector3 eye)
    {
        var cull = !Kind.DoubleSided;
        var eyeMoved = eye != _lastEye;
        _lastEye = eye;
        var n = Members.Count;
        if (_lastRenderers.Length < n)
        {
            Array.Resize(ref _lastRenderers, n * 2);
            Array.Resize(ref _lastColours, n * 2);
            Array.Resize(ref _lastMeshes, n * 2);
            Array.Resize(ref _lastVersions, n * 2);
            Array.Resize(ref _lastPlaces, n * 2);
        }

        var shapes = n != _lastCount;
        var places = false;
        var vertices = 0;
        var indices = 0;
        for (var i = 0; i < n; i++)
        {
            var r = Members[i];
            var mesh = r.Mesh!;
            var place = r.Transform.LocalToWorld;
            var colour = Materials[i].Color;
            if (!ReferenceEquals(_lastRenderers[i], r) || !ReferenceEquals(_lastMeshes[i], mesh) || _lastVersions[i] != mesh.Version || _lastColours[i] != colour)
            {
                shapes = true;
            }

            _lastColours[i] = colour;

            places |= place != _lastPlaces[i];
            _lastRenderers[i] = r;
            _lastMeshes[i] = mesh;
            _lastVersions[i] = mesh.Version;
            _lastPlaces[i] = place;
            vertices += mesh.VertexCount;
            indices += mesh.Triangles.Length;
        }

        for (var i = n; i < _lastCount; i++)
        {
            _lastRenderers[i] = null!;
            _lastMeshes[i] = null;
        }

        _lastCount = n;
        if (!shapes && !places && !(cull && eyeMoved))
        {
            return Gpu.IndexCount > 0;
        }

        var gpu = Gpu;
        gpu.Reserve(vertices, indices);
        var v = 0;
        var k = 0;
        for (var i = 0; i < n; i++)
        {
            var mesh = Members[i].Mesh!;
            Write(mesh, Members[i].Transform.LocalToWorld, Materials[i].Color, gpu, v, shapes);
            Triangles(mesh, gpu, v, ref k, cull ? eye : null);
            v += mesh.VertexCount;
        }

        gpu.Upload(vertices, k, attributes: shapes, triangles: true);
        return k > 0;
    }

    /// <summary>
    /// A member's triangles into the index array. Those plainly facing away from the eye are left out: the GPU
    /// would cull them too, but only after working out their corners and setting them up, which a software
    /// renderer does on the main thread.
    /// </summary>
    private static void Triangles(Mesh mesh, StreamMesh gpu, int first, ref int index, Vector3? eye)
    {
        // Our front faces turn clockwise on screen; OpenGL culls those, so each triangle goes up reversed.
        var t = mesh.Triangles;
        var positions = gpu.Positions;
        var output = gpu.Indices;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            int a = first + t[i], b = first + t[i + 1], c = first + t[i + 2];
            if (eye is { } e)
            {
                var pa = positions[a];
                var face = Vector3.Cross(positions[b] - pa, positions[c] - pa);
                var toEye = e - pa;
                var d = Vector3.Dot(face, toEye);

                // Edge-on ones (within a ten-thousandth) are left to the GPU.
                if (d < 0f && d * d > 1e-8f * face.LengthSquared() * toEye.LengthSquared())
                {
                    continue;
                }
            }

            output[index++] = (ushort)a;
            output[index++] = (ushort)c;
            output[index++] = (ushort)b;
        }
    }

    private static void Write(Mesh mesh, Matrix4x4 place, Color colour, StreamMesh gpu, int first, bool shapes)
    {
        // Normals go through the inverse transpose, as the shader does for a mesh drawn on its own.
        var normalPlace = Matrix4x4.Invert(place, out var inverse) ? Matrix4x4.Transpose(inverse) : place;
        var n = mesh.VertexCount;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var positions = gpu.Positions;
        var worldNormals = gpu.Normals;
        for (var i = 0; i < n; i++)
        {
            positions[first + i] = Vector3.Transform(vertices[i], place);
            worldNormals[first + i] = Vector3.TransformNormal(normals.Length == n ? normals[i] : Vector3.UnitY, normalPlace);
        }

        if (!shapes)
        {
            return;
        }

        var uvs = mesh.Uvs;
        var texCoords = gpu.TexCoords;
        for (var i = 0; i < n; i++)
        {
            texCoords[first + i] = uvs.Length == n ? uvs[i] : Vector2.Zero;
        }

        var colours = mesh.Colors;
        var bytes = gpu.Colors;
        for (var i = 0; i < n; i++)
        {
            var (r, g, b, a) = colours.Length == n ? colours[i].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
            var at = (first + i) * 4;
            bytes[at] = r;
            bytes[at + 1] = g;
            bytes[at + 2] = b;
            bytes[at + 3] = a;
        }

        // The material's colour as a lone draw's shader gets it (bytes over 255), so the picture is the same.
        var (cr, cg, cb, ca) = colour.ToBytes();
        var tint = new Vector4(cr / 255f, cg / 255f, cb / 255f, ca / 255f);
        gpu.Tints.AsSpan(first, n).Fill(tint);
    }

    /// <summary>Empties the member lists for the next frame.</summary>
    public void ClearMembers()
    {
        Members.Clear();
        Materials.Clear();
    }

    /// <summary>Lets go of the last members (none drawn this frame); the buffers stay for the next ones.</summary>
    public void Release()
    {
        Array.Clear(_lastRenderers);
        Array.Clear(_lastMeshes);
        _lastCount = -1;
    }

    public void Dispose() => Gpu.Dispose();
}
