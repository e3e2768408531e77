namespace Turnball.Engine.Rendering;

/// <summary>
/// A mesh renderer whose mesh is reshaped while the game runs (the jelly wobble writes its vertices
/// every physics step); its GPU buffers are kept dynamic.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    protected internal override void OnEnabled()
    {
        if (Mesh is not null)
        {
            Mesh.Dynamic = true;
        }

        base.OnEnabled();
    }
}
