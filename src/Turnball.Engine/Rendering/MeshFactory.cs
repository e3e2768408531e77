/*
 * Generates ready-made meshes by filling a private Builder with vertices and triangle indices,
 * then copying its lists into a new Mesh. Round surfaces describe a 2D outline and let Lathe sweep
 * it around the y axis, Cap closes flat ends, and Face makes box sides. Helpers read the Builder's
 * Count before adding, so several can append to one mesh and still index their own vertices.
 * FromVertices skips the Builder and validates caller arrays instead, while Tint recolours an
 * existing mesh. Nothing is kept between calls, since each shape gets its own Builder.
 */
using System.Numerics;
using Turnball.Engine.Mathx;

namespace Turnball.Engine.Rendering;

/// <summary>
/// Meshes generated in code, centred on the origin unless said otherwise, y up. Round shapes are
/// surfaces of revolution around the y axis.
/// </summary>
public static class MeshFactory
{
    public static Mesh Box(float width = 1f, float height = 1f, float depth = 1f) => Box(new Vector3(width, height, depth));

    /// <summary>
    /// Each side gets four vertices of its own, 24 in all, because a corner shared by three sides
    /// could hold only one normal and the edges would shade as if rounded.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new Builder();
        var h = size * 0.5f;
        Face(b, new Vector3(h.X, 0, 0), Vector3.UnitX, new Vector3(0, 0, -h.Z), h.Y);
        Face(b, new Vector3(-h.X, 0, 0), -Vector3.UnitX, new Vector3(0, 0, h.Z), h.Y);
        Face(b, new Vector3(0, h.Y, 0), Vector3.UnitY, new Vector3(h.X, 0, 0), h.Z);
        Face(b, new Vector3(0, -h.Y, 0), -Vector3.UnitY, new Vector3(h.X, 0, 0), h.Z);
        Face(b, new Vector3(0, 0, h.Z), Vector3.UnitZ, new Vector3(h.X, 0, 0), h.Y);
        Face(b, new Vector3(0, 0, -h.Z), -Vector3.UnitZ, new Vector3(-h.X, 0, 0), h.Y);
        return b.Build("Box");
    }

    /// <summary>One quad: u is the half-width axis, v = n x u scaled to the half-height.</summary>
    private static void Face(Builder b, Vector3 center, Vector3 n, Vector3 u, float halfV)
    {
        // The cross product gives only the direction, and halfV sets the length. u must be
        // non-zero and at right angles to n. Since u x (n x u) points along n, the corner order
        // below faces outwards: for the +X side, u is -Z and v comes out as +Y.
        var v = Vector3.Normalize(Vector3.Cross(n, u)) * halfV;
        // Taken before the four Adds, so it is the index of this quad's first corner whatever the
        // builder already holds.
        var i = b.Count;
        b.Add(center - u - v, n, new Vector2(0, 1));
        b.Add(center + u - v, n, new Vector2(1, 1));
        b.Add(center + u + v, n, new Vector2(1, 0));
        b.Add(center - u + v, n, new Vector2(0, 0));
        b.Tri(i, i + 1, i + 2);
        b.Tri(i, i + 2, i + 3);
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 20, int rings = 14)
    {
        segments = Math.Max(3, segments);
        // Two rings is the least that has an equator: the angles are then -90, 0 and 90 degrees.
        // With one, both outline points would sit on the axis and enclose nothing.
        rings = Math.Max(2, rings);
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (var i = 0; i <= rings; i++)
        {
            // Runs from the south pole to the north pole, the bottom-to-top order Lathe needs for
            // outward triangles. On a sphere the unit direction n serves as both the normal and,
            // scaled by radius, the position.
            var phi = -MathF.PI / 2f + (MathF.PI * i / rings);
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((radius * n.X, radius * n.Y, n));
        }

        var b = new Builder();
        Lathe(b, profile, segments);
        return b.Build("Sphere");
    }

    /// <summary>An upright capsule; <paramref name="height"/> includes both caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 20, int capRings = 6)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        // Half the length of the straight side: radius 0.5 and height 2 give 0.5. A height below
        // twice the radius clamps to 0, so the result is a sphere of the full radius, taller than
        // the height asked for.
        var half = MathF.Max(0f, (height * 0.5f) - radius);
        var profile = new List<(float R, float Y, Vector2 N)>();
        for (var i = 0; i <= capRings; i++)
        {
            var phi = -MathF.PI / 2f + (MathF.PI / 2f * i / capRings);
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((radius * n.X, (radius * n.Y) - half, n));
        }

        // Starts at the equator again, although the lower cap ended there. The two equator points
        // differ only in y (-half and +half), and Lathe joins them into the straight side.
        for (var i = 0; i <= capRings; i++)
        {
            var phi = MathF.PI / 2f * i / capRings;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((radius * n.X, (radius * n.Y) + half, n));
        }

        var b = new Builder();
        Lathe(b, profile, segments);
        return b.Build("Capsule");
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24)
    {
        // Clamped once here so the side and both caps use the same count and their rims meet.
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        var b = new Builder();
        // Both outline points have a horizontal normal. Cap adds separate rim vertices with
        // vertical normals, which keeps the edge sharp.
        Lathe(b, [(radius, -h, Vector2.UnitX), (radius, h, Vector2.UnitX)], segments);
        Cap(b, radius, h, segments, up: true);
        Cap(b, radius, -h, segments, up: false);
        return b.Build("Cylinder");
    }

    /// <summary>A cone with its base on y = 0 and its tip at y = <paramref name="height"/>.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24)
    {
        segments = Math.Max(3, segments);
        // The side runs along (-radius, height) in the outline plane, and (height, radius) is
        // perpendicular to it, pointing outwards. Radius 0.5 and height 1 give about (0.89, 0.45).
        var n = Vector2.Normalize(new Vector2(height, radius));
        var b = new Builder();
        // The tip is a whole ring of vertices at one point, each with the normal of its own
        // direction, so shading stays round up to the top.
        Lathe(b, [(radius, 0f, n), (0f, height, n)], segments);
        Cap(b, radius, 0f, segments, up: false);
        return b.Build("Cone");
    }

    /// <summary>A flat rectangle facing up, split into a grid (more cells bend better).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new Builder();
        for (var z = 0; z <= cellsZ; z++)
        {
            for (var x = 0; x <= cellsX; x++)
            {
                var u = x / (float)cellsX;
                var v = z / (float)cellsZ;
                b.Add(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        }

        // Vertices per row, one more than the cells. With cellsX = 2, the cell at x = 1, z = 0 has
        // corners a = 1, bb = 2, c = 5 and d = 4.
        var row = cellsX + 1;
        for (var z = 0; z < cellsZ; z++)
        {
            for (var x = 0; x < cellsX; x++)
            {
                var a = (z * row) + x;
                var bb = a + 1;
                var c = a + row + 1;
                var d = a + row;
                b.Tri(a, c, bb);
                b.Tri(a, d, c);
            }
        }

        return b.Build("Plane");
    }

    /// <summary>A flat round disc facing up.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 32)
    {
        var b = new Builder();
        Cap(b, radius, 0f, Math.Max(3, segments), up: true);
        return b.Build("Disc");
    }

    /// <summary>A ring lying flat around the y axis.</summary>
    public static Mesh Torus(float radius = 0.5f, float tube = 0.15f, int segments = 32, int sides = 12)
    {
        sides = Math.Max(3, sides);
        var profile = new List<(float R, float Y, Vector2 N)>();
        // The last point repeats the first, closing the tube while letting the texture coordinate
        // end at 0 instead of jumping back to 1. The angle starts at the outer edge and climbs
        // over the top, which keeps the outside on the side Lathe expects.
        for (var i = 0; i <= sides; i++)
        {
            var phi = MathF.PI * 2f * i / sides;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add((radius + (tube * n.X), tube * n.Y, n));
        }

        var b = new Builder();
        Lathe(b, profile, Math.Max(3, segments));
        return b.Build("Torus");
    }

    /// <summary>
    /// A mesh from vertex and triangle lists (three indices per triangle, wound so that (b - a) x (c - a)
    /// points outwards). Normals are worked out from the triangles.
    /// </summary>
    /// <exception cref="ArgumentException">The lists do not fit together.</exception>
    public static Mesh FromVertices(Vector3[] vertices, int[] triangles, Color[]? colors = null, Vector2[]? uvs = null, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        var mesh = new Mesh
        {
            Name = name,
            Vertices = (Vector3[])vertices.Clone(),
            Triangles = (int[])triangles.Clone(),
            Colors = colors is null ? [] : (Color[])colors.Clone(),
            Uvs = uvs is null ? [] : (Vector2[])uvs.Clone(),
        };
        // Must come before RecalculateNormals, which indexes the vertices by triangle entry
        // without checking. The arrays were cloned above, so later changes to the caller's arrays
        // don't reach the mesh.
        var problem = mesh.Validate();
        if (problem is not null)
        {
            throw new ArgumentException(problem, nameof(vertices));
        }

        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Gives every vertex of a mesh one colour (handy for flat-shaded pieces).</summary>
    public static Mesh Tint(Mesh mesh, Color color)
    {
        // Changes the mesh passed in and returns that same object, so everything sharing it
        // changes colour too; clone it first to keep the original. Existing colours are replaced.
        ArgumentNullException.ThrowIfNull(mesh);
        var colors = new Color[mesh.VertexCount];
        Array.Fill(colors, color);
        mesh.Colors = colors;
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Revolves a profile (radius, height, 2D normal) bottom to top around the y axis.</summary>
    private static void Lathe(Builder b, List<(float R, float Y, Vector2 N)> profile, int segments)
    {
        // Seen with radius to the right and height up, the profile must keep the outside on its
        // right as it advances; reversed, the triangles would face inwards. It needs at least two
        // points, as the texture coordinate divides by Count - 1.
        var start = b.Count;
        // The first column is repeated at the full turn, so the seam has vertices with u = 0 and
        // others with u = 1. Without it the last segment would squeeze the whole texture
        // backwards.
        var cols = segments + 1;
        for (var i = 0; i < profile.Count; i++)
        {
            var (r, y, n) = profile[i];
            for (var j = 0; j <= segments; j++)
            {
                var theta = MathF.PI * 2f * j / segments;
                var c = MathF.Cos(theta);
                var s = MathF.Sin(theta);
                b.Add(new Vector3(r * c, y, r * s), Vector3.Normalize(new Vector3(n.X * c, n.Y, n.X * s)),
                    new Vector2(j / (float)segments, 1f - (i / (float)(profile.Count - 1))));
            }
        }

        for (var i = 0; i + 1 < profile.Count; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = start + (i * cols) + j;
                var bb = a + 1;
                var c = a + cols + 1;
                var d = a + cols;
                // Corners a and bb are neighbours on the lower ring, d and c the ones above them.
                // Where a ring has shrunk to a point on the axis, one of the two triangles has
                // practically no area.
                b.Tri(a, c, bb);
                b.Tri(a, d, c);
            }
        }
    }

    private static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        // Index of the hub. The rim follows it from center + 1 to center + 1 + segments, the last
        // one repeating the first position.
        var center = b.Count;
        b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var theta = MathF.PI * 2f * j / segments;
            var c = MathF.Cos(theta);
            var s = MathF.Sin(theta);
            b.Add(new Vector3(radius * c, y, radius * s), n, new Vector2(0.5f + (0.5f * c), 0.5f - (0.5f * s)));
        }

        for (var j = 0; j < segments; j++)
        {
            if (up)
            {
                // Increasing theta turns from +X towards +Z, and Z x X is +Y, so the later rim
                // point comes first to face up. The other branch swaps them to face down.
                b.Tri(center, center + 2 + j, center + 1 + j);
            }
            else
            {
                b.Tri(center, center + 1 + j, center + 2 + j);
            }
        }
    }

    private sealed class Builder
    {
        /// <summary>
        /// The first three lists run in parallel, one entry per vertex, and only Add writes to
        /// them, which keeps their lengths equal. The fourth holds indices into them, three per
        /// triangle.
        /// </summary>
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public void Add(Vector3 v, Vector3 n, Vector2 uv)
        {
            _v.Add(v);
            _n.Add(n);
            _uv.Add(uv);
        }

        public void Tri(int a, int b, int c)
        {
            _t.Add(a);
            _t.Add(b);
            _t.Add(c);
        }

        /// <summary>
        /// Colors stays empty, which Mesh treats as white. The arrays are copies, so adding to the
        /// builder afterwards would not alter a built mesh.
        /// </summary>
        public Mesh Build(string name) => new()
        {
            Name = name,
            Vertices = _v.ToArray(),
            Normals = _n.ToArray(),
            Uvs = _uv.ToArray(),
            Triangles = _t.ToArray(),
        };
    }
}
