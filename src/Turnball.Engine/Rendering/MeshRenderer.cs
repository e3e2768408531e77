using Turnball.Engine.Scene;

namespace Turnball.Engine.Rendering;

/// <summary>Draws a mesh with a material at its transform.</summary>
public class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Shared between every renderer that was given it; clone it to change one object alone.</summary>
    public Material? Material { get; set; }

    public bool Visible { get; set; } = true;

    /// <summary>Draws a soft round shadow on the ground under the mesh, sized from its bounds.</summary>
    public bool CastsShadow { get; set; }

    /// <summary>The world box around the mesh as drawn now.</summary>
    public Bounds Bounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected internal override void OnEnabled() => RenderList.Of(World).MeshRendererList.Add(this);

    protected internal override void OnDisabled() => RenderList.Of(World).MeshRendererList.Remove(this);
}
