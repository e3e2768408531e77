/*
 * Sets materials on a mesh renderer from a single material, a list, or a list of indexed entries.
 * The list overloads all go through the single-slot one, which checks the slot and does the
 * assignment. They apply entries in order, so an entry for a slot other than 0 throws after
 * earlier ones have taken effect.
 */
using Turnball.Engine.Rendering;

namespace Turnball.Game.Util.Extensions;

/// <summary>
/// Material slot replacement. Our renderers draw one mesh with one material, so slot 0 is the only
/// slot; other slots are reported out of range.
/// </summary>
public static class RendererExtension
{
    public static void SetMaterial(this MeshRenderer rend, Material mat, int ind)
    {
        ArgumentNullException.ThrowIfNull(rend);
        if (ind != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(ind), ind, $"'{rend.SceneObject.Name}' has one material slot.");
        }

        rend.Material = mat;
    }

    public static void SetMaterial(this MeshRenderer rend, IReadOnlyList<Material> materials, IReadOnlyList<int> ind)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(ind);
        for (var p = 0; p < materials.Count; p++)
        {
            // The position p is the slot and ind[p] picks the material, so ind needs at least as
            // many entries as materials.
            SetMaterial(rend, materials[ind[p]], p);
        }
    }

    public static void SetMaterial(this MeshRenderer rend, IReadOnlyList<Material> materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        for (var p = 0; p < materials.Count; p++)
        {
            SetMaterial(rend, materials[p], p);
        }
    }

    public static void SetMaterial(this MeshRenderer rend, IReadOnlyList<MatIndex> matIndex)
    {
        ArgumentNullException.ThrowIfNull(matIndex);
        foreach (var m in matIndex)
        {
            // An entry without a material is skipped before its slot is checked, leaving the
            // renderer as it is.
            if (m.material is not null)
            {
                SetMaterial(rend, m.material, m.index);
            }
        }
    }
}
