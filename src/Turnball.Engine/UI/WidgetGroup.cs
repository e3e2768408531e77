using Turnball.Engine.Scene;

namespace Turnball.Engine.UI;

/// <summary>
/// Settings for everything below one object: alpha multiplies the widgets' own, interactable off
/// disables buttons, sliders and dropdowns, and blocks-pointer off lets the pointer pass through.
/// </summary>
public sealed class WidgetGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksPointer { get; set; } = true;

    /// <summary>The product of the alphas of every enabled group on this object and above.</summary>
    public static float AlphaAt(SceneObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is WidgetGroup g && g.Enabled)
                {
                    alpha *= g._alpha;
                }
            }
        }

        return alpha;
    }

    /// <summary>False when an enabled group on this object or above has interactable off.</summary>
    public static bool InteractableAt(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is WidgetGroup { Enabled: true, Interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }
}
