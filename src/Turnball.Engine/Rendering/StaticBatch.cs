using System.Numerics;
using Turnball.Engine.Mathx;
using Turnball.Engine.Scene;

namespace Turnball.Engine.Rendering;

/// <summary>
/// Joins pieces that never move into one mesh per material, so a pitch's walls, wall tops, posts and nets
/// cost one draw each instead of one a block. The joined meshes hang under the root the pieces were found
/// under, in its space; the pieces keep their objects and colliders and stop drawing.
/// </summary>
public static class StaticBatch
{
    /// <summary>
    /// Joins the visible renderers under <paramref name="root"/> that draw with one of
    /// <paramref name="materials"/> (a material met on a single renderer is left as it is).
    /// </summary>
    /// <returns>The renderers that stopped drawing.</returns>
    public static int Join(SceneObject root, params Material[] materials)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(materials);
        Matrix4x4.Invert(root.Transform.LocalToWorld, out var toRoot);
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
        var joined = 0;
        foreach (var material in materials)
        {
            var parts = new List<MeshRenderer>();
            foreach (var r in renderers)
            {
                if (ReferenceEquals(r.Material, material) && r.Visible && r.Mesh is { VertexCount: > 0 } && r.Mesh.Validate() is null)
                {
                    parts.Add(r);
                }
            }

            if (parts.Count < 2)
            {
                continue;
            }

            var mesh = Merge(parts, toRoot, $"Static{material.Name}");
            var holder = new SceneObject($"Static{material.Name}", root.Transform);
            holder.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
            foreach (var r in parts)
            {
                r.Visible = false;
            }

            joined += parts.Count;
        }

        return joined;
    }

    /// <summary>The parts' meshes in the root's space, one after another.</summary>
    public static Mesh Merge(IReadOnlyList<MeshRenderer> parts, Matrix4x4 toRoot, string name)
    {
        ArgumentNullException.ThrowIfNull(parts);
        int vertices = 0, indices = 0;
        bool uvs = true, colours = false;
        foreach (var r in parts)
        {
            var m = r.Mesh!;
            vertices += m.VertexCount;
            indices += m.Triangles.Length;
            uvs &= m.Uvs.Length == m.VertexCount;
            colours |= m.Colors.Length == m.VertexCount;
        }

        var mesh = new Mesh
        {
            Name = name,
            Vertices = new Vector3[vertices],
            Normals = new Vector3[vertices],
            Uvs = uvs ? new Vector2[vertices] : [],
            Colors = colours ? new Color[vertices] : [],
            Triangles = new int[indices],
        };
        int v = 0, t = 0;
        foreach (var r in parts)
        {
            var m = r.Mesh!;
            var toSpace = r.Transform.LocalToWorld * toRoot;
            Matrix4x4.Invert(toSpace, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var normals = m.Normals.Length == m.VertexCount ? m.Normals : Recalculated(m);
            for (var i = 0; i < m.VertexCount; i++)
            {
                mesh.Vertices[v + i] = Vector3.Transform(m.Vertices[i], toSpace);
                var n = Vector3.TransformNormal(normals[i], normalMatrix);
                mesh.Normals[v + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                if (uvs)
                {
                    mesh.Uvs[v + i] = m.Uvs[i];
                }

                if (colours)
                {
                    mesh.Colors[v + i] = m.Colors.Length == m.VertexCount ? m.Colors[i] : Color.White;
                }
            }

            for (var i = 0; i < m.Triangles.Length; i++)
            {
                mesh.Triangles[t + i] = m.Triangles[i] + v;
            }

            v += m.VertexCount;
            t += m.Triangles.Length;
        }

        return mesh;
    }

    private static Vector3[] Recalculated(Mesh m)
    {
        var copy = m.Clone();
        copy.RecalculateNormals();
        return copy.Normals;
    }
}
