using System.Numerics;
using Turnball.Engine.Mathx;

namespace Turnball.Engine.Rendering;

/// <summary>
/// Triangles made in code. Front faces are wound so that (b - a) x (c - a) points out of the surface.
/// After changing the arrays in place call <see cref="MarkChanged"/> so the GPU copy is refreshed.
/// </summary>
public sealed class Mesh
{
    private int _boundsVersion = -1;
    private Bounds _bounds;

    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices { get; set; } = [];

    /// <summary>One per vertex; empty means "work them out" (see <see cref="RecalculateNormals"/>).</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>One per vertex, or empty.</summary>
    public Vector2[] Uvs { get; set; } = [];

    /// <summary>One per vertex, or empty for white.</summary>
    public Color[] Colors { get; set; } = [];

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get; set; } = [];

    /// <summary>Bumped by <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>A hint that the vertices change often (the backend keeps a dynamic buffer).</summary>
    public bool Dynamic { get; set; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Triangles.Length / 3;

    public void MarkChanged() => Version++;

    /// <summary>The local box around the vertices.</summary>
    public Bounds Bounds
    {
        get
        {
            if (_boundsVersion != Version)
            {
                _bounds = ComputeBounds(Vertices);
                _boundsVersion = Version;
            }

            return _bounds;
        }
    }

    public static Bounds ComputeBounds(ReadOnlySpan<Vector3> vertices)
    {
        if (vertices.Length == 0)
        {
            return default;
        }

        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }

        return Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (shared vertices average their faces).</summary>
    public void RecalculateNormals()
    {
        var normals = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(normals);
        var v = Vertices;
        var t = Triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = t[i];
            var b = t[i + 1];
            var c = t[i + 2];
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }

        Normals = normals;
        MarkChanged();
    }

    /// <summary>A deep copy (the copy can be changed without touching this mesh).</summary>
    public Mesh Clone() => new()
    {
        Name = Name,
        Vertices = (Vector3[])Vertices.Clone(),
        Normals = (Vector3[])Normals.Clone(),
        Uvs = (Vector2[])Uvs.Clone(),
        Colors = (Color[])Colors.Clone(),
        Triangles = (int[])Triangles.Clone(),
        Dynamic = Dynamic,
    };

    /// <summary>Checks that the arrays fit together; the message says what is wrong.</summary>
    public string? Validate()
    {
        var n = Vertices.Length;
        if (Normals.Length != 0 && Normals.Length != n)
        {
            return $"Mesh \"{Name}\" has {Normals.Length} normals for {n} vertices.";
        }

        if (Uvs.Length != 0 && Uvs.Length != n)
        {
            return $"Mesh \"{Name}\" has {Uvs.Length} uvs for {n} vertices.";
        }

        if (Colors.Length != 0 && Colors.Length != n)
        {
            return $"Mesh \"{Name}\" has {Colors.Length} colours for {n} vertices.";
        }

        if (Triangles.Length % 3 != 0)
        {
            return $"Mesh \"{Name}\" has {Triangles.Length} triangle indices, not a multiple of 3.";
        }

        foreach (var i in Triangles)
        {
            if ((uint)i >= (uint)n)
            {
                return $"Mesh \"{Name}\" has a triangle index {i} outside its {n} vertices.";
            }
        }

        return null;
    }
}
