using Turnball.Engine.Core;

namespace Turnball.Engine.Rendering;

/// <summary>
/// Everything a world has to draw, kept up to date by the components' enable and disable hooks, so
/// the renderer walks flat lists each frame instead of searching the scene.
/// </summary>
public sealed class RenderList
{
    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<MeshRenderer> MeshRenderers { get; } = new();

    public List<BlobShadow> BlobShadows { get; } = new();

    public List<Polyline> Polylines { get; } = new();

    public List<ParticleSystem> ParticleSystems { get; } = new();

    /// <summary>Hands out distinct default seeds in creation order, so a rebuilt scene looks the same.</summary>
    internal int NextParticleSeed;

    public static RenderList Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var list = world.GetService<RenderList>();
        if (list is null)
        {
            list = new RenderList();
            world.SetService(list);
        }

        return list;
    }
}
