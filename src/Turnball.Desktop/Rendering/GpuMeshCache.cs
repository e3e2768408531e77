using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Turnball.Engine.Logging;
using Mesh = Turnball.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes. A mesh is uploaded once; when its version moves with the same
/// vertex and triangle counts only the vertex buffers are rewritten, else it is uploaded again. Whatever
/// draws a mesh says so with <see cref="Use"/>; a GPU copy is freed once nothing that drew it still does
/// (the renderer was destroyed or was given another mesh), so a level's meshes go with the level.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly UseCounts<Mesh> _users;
    private readonly Action<Mesh>? _freed;

    private sealed class Entry
    {
        public RlMesh Gpu;
        public bool Uploaded;
        public int Version;
        public int VertexCount;
        public int IndexCount;
        public bool Dynamic;
        public bool Broken;
    }

    /// <param name="freed">Told when a mesh lost its last user and its GPU copy went.</param>
    public GpuMeshCache(Action<Mesh>? freed = null)
    {
        _users = new UseCounts<Mesh>(UsedChanged);
        _freed = freed;
    }

    /// <summary>Meshes held on the GPU now.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var e in _entries.Values)
            {
                if (e.Uploaded)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Destroyed components still counted as drawing a mesh.</summary>
    public int DestroyedUsers => _users.DestroyedUsers;

    /// <summary>Notes that <paramref name="user"/> draws <paramref name="mesh"/> now (null: nothing).</summary>
    public void Use(object user, Mesh? mesh) => _users.Set(user, mesh);

    /// <summary>Forgets a user that is gone; the meshes only it drew are freed.</summary>
    public void Forget(object user) => _users.Remove(user);

    /// <summary>
    /// The GPU mesh of a mesh in use, or false when it cannot be drawn (empty or damaged, logged once;
    /// or nothing said it uses it).
    /// </summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e))
        {
            gpu = default;
            return false;
        }

        if (!e.Uploaded && !e.Broken)
        {
            Upload(mesh, e);
        }
        else if (e.Version != mesh.Version && !e.Broken)
        {
            if (e.VertexCount == mesh.VertexCount && e.IndexCount == mesh.Triangles.Length && mesh.Validate() is null)
            {
                if (!e.Dynamic)
                {
                    // It changes after all: re-upload once as a dynamic buffer.
                    Unload(e);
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
                Unload(e);
                Upload(mesh, e);
            }
        }

        gpu = e.Gpu;
        return !e.Broken;
    }

    /// <summary>Frees every GPU mesh and forgets every user (the window closes, or draws another world).</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values)
        {
            Unload(e);
        }

        _entries.Clear();
        _users.Clear();
    }

    private void UsedChanged(Mesh mesh, bool used)
    {
        if (used)
        {
            _entries[mesh] = new Entry();
            return;
        }

        if (_entries.Remove(mesh, out var e))
        {
            Unload(e);
        }

        _freed?.Invoke(mesh);
    }

    private static void Unload(Entry e)
    {
        if (e.Uploaded)
        {
            Raylib.UnloadMesh(e.Gpu);
            e.Uploaded = false;
        }

        e.Gpu = default;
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
        e.Uploaded = true;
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

    public void Dispose() => Clear();
}
