using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Turnball.Engine.Logging;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Turnball.Engine.Rendering.Mesh;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes. A mesh is uploaded once; when its version moves with the same
/// vertex and triangle counts only the vertex buffers are rewritten, else it is uploaded again.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public int VertexCount;
        public int IndexCount;
        public bool Dynamic;
        public bool Broken;
    }

    /// <summary>The GPU mesh, or false when the mesh cannot be drawn (empty or damaged; logged once).</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            _entries[mesh] = e;
            Upload(mesh, e);
        }
        else if (e.Version != mesh.Version && !e.Broken)
        {
            if (e.VertexCount == mesh.VertexCount && e.IndexCount == mesh.Triangles.Length && mesh.Validate() is null)
            {
                if (!e.Dynamic)
                {
                    // It changes after all: re-upload once as a dynamic buffer.
                    Raylib.UnloadMesh(e.Gpu);
                    e.Dynamic = true;
                    Upload(mesh, e);
                }
                else
                {
                    Refresh(mesh, e);
                }
            }
            else
            {
                Raylib.UnloadMesh(e.Gpu);
                e.Gpu = default;
                Upload(mesh, e);
            }
        }

        gpu = e.Gpu;
        return !e.Broken;
    }

    private static void Upload(Mesh mesh, Entry e)
    {
        e.Version = mesh.Version;
        e.Broken = false;
        var problem = mesh.Validate();
        if (problem is null && (mesh.VertexCount == 0 || mesh.Triangles.Length == 0))
        {
            problem = $"Mesh \"{mesh.Name}\" is empty.";
        }

        if (problem is null && mesh.VertexCount > ushort.MaxValue)
        {
            problem = $"Mesh \"{mesh.Name}\" has {mesh.VertexCount} vertices; at most {ushort.MaxValue} can be drawn.";
        }

        if (problem is not null)
        {
            if (mesh.VertexCount != 0)
            {
                Log.Warning($"{problem} It is not drawn.");
            }

            e.Broken = true;
            return;
        }

        var n = mesh.VertexCount;
        var gpu = new RlMesh
        {
            VertexCount = n,
            TriangleCount = mesh.TriangleCount,
            Vertices = (float*)Alloc(n * 3 * sizeof(float)),
            Normals = (float*)Alloc(n * 3 * sizeof(float)),
            TexCoords = (float*)Alloc(n * 2 * sizeof(float)),
            Colors = (byte*)Alloc(n * 4),
            Indices = (ushort*)Alloc(mesh.Triangles.Length * sizeof(ushort)),
        };
        // Our front faces turn clockwise on screen; OpenGL culls those, so each triangle goes up reversed.
        var t = mesh.Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            gpu.Indices[i] = (ushort)t[i];
            gpu.Indices[i + 1] = (ushort)t[i + 2];
            gpu.Indices[i + 2] = (ushort)t[i + 1];
        }

        Fill(mesh, gpu);
        e.Dynamic |= mesh.Dynamic;
        Raylib.UploadMesh(ref gpu, e.Dynamic);
        e.Gpu = gpu;
        e.VertexCount = n;
        e.IndexCount = mesh.Triangles.Length;
    }

    private static void* Alloc(int bytes) => Raylib.MemAlloc((uint)Math.Max(bytes, 4));

    private static void Fill(Mesh mesh, RlMesh gpu)
    {
        var n = mesh.VertexCount;
        MemoryMarshal.Cast<Vector3, float>(mesh.Vertices.AsSpan()).CopyTo(new Span<float>(gpu.Vertices, n * 3));

        var normals = new Span<float>(gpu.Normals, n * 3);
        if (mesh.Normals.Length == n)
        {
            MemoryMarshal.Cast<Vector3, float>(mesh.Normals.AsSpan()).CopyTo(normals);
        }
        else
        {
            for (var i = 0; i < n; i++)
            {
                normals[(i * 3) + 1] = 1f;
            }
        }

        var uvs = new Span<float>(gpu.TexCoords, n * 2);
        if (mesh.Uvs.Length == n)
        {
            MemoryMarshal.Cast<Vector2, float>(mesh.Uvs.AsSpan()).CopyTo(uvs);
        }
        else
        {
            uvs.Clear();
        }

        var colors = new Span<byte>(gpu.Colors, n * 4);
        if (mesh.Colors.Length == n)
        {
            for (var i = 0; i < n; i++)
            {
                var (r, g, b, a) = mesh.Colors[i].ToBytes();
                colors[i * 4] = r;
                colors[(i * 4) + 1] = g;
                colors[(i * 4) + 2] = b;
                colors[(i * 4) + 3] = a;
            }
        }
        else
        {
            colors.Fill(255);
        }
    }

    private static void Refresh(Mesh mesh, Entry e)
    {
        e.Version = mesh.Version;
        var gpu = e.Gpu;
        Fill(mesh, gpu);
        var n = mesh.VertexCount;
        Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, n * 2 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, n * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, n * 4, 0);
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
        {
            if (!e.Broken && e.Gpu.VaoId != 0)
            {
                Raylib.UnloadMesh(e.Gpu);
            }
        }

        _entries.Clear();
    }
}
