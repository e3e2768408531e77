using System.Numerics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Game.Match.Jelly;

namespace Turnball.Content.Art;

/// <summary>
/// Gives a piece's body model its jelly wobble. Every part (torso, trim, head, eyes) wobbles on its
/// own springs but measures its height in the whole figure, so the feet stay planted and the head
/// sways with the shoulders instead of each part bending on its own.
/// </summary>
public static class JellyBody
{
    // Softer than the component's defaults: a clear sway on a hard shot that settles within a second.
    public const float Intensity = 1f;
    public const float Stiffness = 0.15f;
    public const float Damping = 0.88f;

    public static void Add(SceneObject model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        if (renderers.Count == 0)
        {
            return;
        }

        // The figure's box in the model's own space, from every part's rest shape.
        Matrix4x4.Invert(model.Transform.LocalToWorld, out var toModel);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh is null || r.Mesh.VertexCount == 0)
            {
                continue;
            }

            var partToModel = r.Transform.LocalToWorld * toModel;
            var box = r.Mesh.Bounds.Transformed(partToModel);
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
        }

        if (min.X > max.X)
        {
            return;
        }

        var figure = Bounds.FromMinMax(min, max);
        foreach (var r in renderers)
        {
            if (r.Mesh is null || r.Mesh.VertexCount == 0)
            {
                continue;
            }

            var jelly = r.SceneObject.AddComponent<JellyMesh>();
            jelly._intensity = Intensity;
            jelly._stiffness = Stiffness;
            jelly._damping = Damping;
            jelly._boundsRoot = model.Transform;
            jelly._rootBounds = figure;
        }
    }
}
