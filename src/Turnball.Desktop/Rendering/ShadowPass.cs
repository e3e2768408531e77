using System.Numerics;
using Raylib_cs;
using Turnball.Engine.Rendering;

namespace Turnball.Desktop.Rendering;

/// <summary>
/// The soft round shadows under the pieces, in one batch of vertex-coloured discs: the blob shadows, and a
/// disc under every renderer that casts one, fainter the higher it stands.
/// </summary>
internal static class ShadowPass
{
    private const int Segments = 12;

    // Rings of the disc: fully dark inside the core, half way at the middle ring, clear at the rim.
    private const float Core = 0.4f;
    private const float Middle = 0.7f;

    private static readonly Vector2[] s_circle = Circle(Segments);

    public static void Draw(RenderList list)
    {
        Rlgl.SetTexture(TextureCache.White.Id);
        Rlgl.Begin((int)DrawMode.Triangles);
        var blobs = list.BlobShadows;
        for (var i = 0; i < blobs.Count; i++)
        {
            var b = blobs[i];
            var p = b.Transform.Position;
            Disc(p.X, p.Z, b.GroundHeight, b.Radius, b.CurrentOpacity);
        }

        var renderers = list.MeshRenderers;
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

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// A soft round shadow as a flat disc of vertex colours: solid in the middle, fading to nothing at
    /// the rim (close to the smooth fall-off of a blurred disc), with no texture to sample and no
    /// empty corners to fill.
    /// </summary>
    private static void Disc(float x, float z, float ground, float radius, float opacity)
    {
        if (opacity <= 0.003f || radius <= 0f)
        {
            return;
        }

        // Just above the ground, so it never fights the pitch for depth.
        var y = ground + 0.02f;
        var a = (byte)(Math.Clamp(opacity, 0f, 1f) * 255f);
        var half = (byte)(a / 2);
        for (var i = 0; i < Segments; i++)
        {
            var j = (i + 1) % Segments;
            float c0 = s_circle[i].X, s0 = s_circle[i].Y, c1 = s_circle[j].X, s1 = s_circle[j].Y;
            Vertex(x, y, z, 0f, 0f, a);
            Vertex(x, y, z, c0 * radius * Core, s0 * radius * Core, a);
            Vertex(x, y, z, c1 * radius * Core, s1 * radius * Core, a);
            Band(x, y, z, c0, s0, c1, s1, radius * Core, a, radius * Middle, half);
            Band(x, y, z, c0, s0, c1, s1, radius * Middle, half, radius, 0);
        }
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

    private static void Band(float x, float y, float z, float c0, float s0, float c1, float s1, float inner, byte innerAlpha, float outer, byte outerAlpha)
    {
        Vertex(x, y, z, c0 * inner, s0 * inner, innerAlpha);
        Vertex(x, y, z, c0 * outer, s0 * outer, outerAlpha);
        Vertex(x, y, z, c1 * outer, s1 * outer, outerAlpha);
        Vertex(x, y, z, c0 * inner, s0 * inner, innerAlpha);
        Vertex(x, y, z, c1 * outer, s1 * outer, outerAlpha);
        Vertex(x, y, z, c1 * inner, s1 * inner, innerAlpha);
    }

    private static void Vertex(float x, float y, float z, float dx, float dz, byte alpha)
    {
        Rlgl.Color4ub(10, 20, 30, alpha);
        Rlgl.Vertex3f(x + dx, y, z + dz);
    }
}
