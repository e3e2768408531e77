/*
 * Expands each visible particle on the CPU into a quad spanned by the camera's right and up
 * vectors, so no per-particle rotation is needed. Systems go out in list order and particles in
 * array order, without depth sorting. The renderer calls Draw with depth writes off, and flushes
 * the batch itself afterwards.
 */
using System.Numerics;
using Raylib_cs;
using Turnball.Engine.Rendering;

namespace Turnball.Desktop.Rendering;

/// <summary>Particles as camera-facing textured quads, one batch per system (additive ones blended so).</summary>
internal sealed class ParticlePass
{
    private readonly TextureCache _textures;
    private readonly Picture _spark;

    /// <param name="spark">The picture of systems that bring none.</param>
    public ParticlePass(TextureCache textures, Picture spark)
    {
        _textures = textures;
        _spark = spark;
    }

    public void Draw(RenderList list, Vector3 right, Vector3 up)
    {
        var systems = list.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            var particles = ps.Particles;
            if (particles.Length == 0)
            {
                continue;
            }

            if (ps.Additive)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
            }

            // The system is handed over as the picture's user, which ties the cached texture to a
            // component whose destruction the renderer reports to the cache.
            var tex = _textures.Get(ps, ps.Picture ?? _spark);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            // Local particles follow their system's transform, while others already hold world
            // positions. Only the centre is transformed, so scaling the system spreads its
            // particles without enlarging them.
            var local = ps.SimulationSpace == ParticleSimulationSpace.Local;
            var m = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            for (var k = 0; k < particles.Length; k++)
            {
                ref readonly var p = ref particles[k];
                var c = RaylibRenderer.ToRl(p.Color);
                if (c.A == 0 || p.Size <= 0f)
                {
                    continue;
                }

                var center = local ? Vector3.Transform(p.Position, m) : p.Position;
                // Half the size goes each way from the centre: size 0.2 reaches 0.1 to either
                // side.
                var h = p.Size * 0.5f;
                var r = right * h;
                var u = up * h;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Corners run lower left, lower right, upper right, upper left; v is 0 on the
                // upper edge, which puts the picture's first row there.
                Rlgl.TexCoord2f(0, 1);
                Rlgl.Vertex3f(center.X - r.X - u.X, center.Y - r.Y - u.Y, center.Z - r.Z - u.Z);
                Rlgl.TexCoord2f(1, 1);
                Rlgl.Vertex3f(center.X + r.X - u.X, center.Y + r.Y - u.Y, center.Z + r.Z - u.Z);
                Rlgl.TexCoord2f(1, 0);
                Rlgl.Vertex3f(center.X + r.X + u.X, center.Y + r.Y + u.Y, center.Z + r.Z + u.Z);
                Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex3f(center.X - r.X + u.X, center.Y - r.Y + u.Y, center.Z - r.Z + u.Z);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
            if (ps.Additive)
            {
                Raylib.EndBlendMode();
            }
        }
    }
}
