using Turnball.Engine.Core;

namespace Turnball.Engine.Rendering;

/// <summary>
/// Everything a world has to draw, kept up to date by the components' enable and disable hooks, so
/// the renderer walks flat lists each frame instead of searching the scene. Outside the engine the
/// lists are read-only.
/// </summary>
public sealed class RenderList
{
    internal readonly List<Camera> CameraList = new();
    internal readonly List<Light> LightList = new();
    internal readonly List<MeshRenderer> MeshRendererList = new();
    internal readonly List<BlobShadow> BlobShadowList = new();
    internal readonly List<Polyline> PolylineList = new();
    internal readonly List<ParticleSystem> ParticleSystemList = new();

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public ListView<Camera> Cameras => new(CameraList);

    /// <summary>Enabled lights, in the order they were enabled.</summary>
    public ListView<Light> Lights => new(LightList);

    /// <summary>Enabled mesh renderers, in the order they were enabled.</summary>
    public ListView<MeshRenderer> MeshRenderers => new(MeshRendererList);

    public ListView<BlobShadow> BlobShadows => new(BlobShadowList);

    public ListView<Polyline> Polylines => new(PolylineList);

    public ListView<ParticleSystem> ParticleSystems => new(ParticleSystemList);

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
