using Turnball.Engine.Physics;
using Turnball.Engine.Rendering;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;
using Turnball.Game.Input;

namespace Turnball.Game.Busters;

/// <summary>
/// The probe the tap power-ups share: on a pointer press this frame, a thin sphere swept from the
/// camera along the ray under the pointer, as far as it goes. Presses on the screens' own widgets
/// (the tip's close button, say) do not count.
/// </summary>
public static class BusterTap
{
    /// <summary>True with the first hit when the pointer went down this frame and the sweep hit something.</summary>
    public static bool TryProbe(Component owner, Camera? camera, float radius, int layerMask, out RaycastHit hit)
    {
        ArgumentNullException.ThrowIfNull(owner);
        hit = default;
        var input = owner.World.Input;
        if (!input.PointerDown)
        {
            return false;
        }

        // A press on a button or panel is not a tap on the pitch; the full-screen touch area is.
        var pressed = owner.World.GetService<UiSystem>()?.Hovered;
        if (pressed is not null && pressed.GetComponent<InputHandler>() is null)
        {
            return false;
        }

        // The camera taken at construction may have gone (a rebuilt scene); the current main one serves.
        var cam = camera != null ? camera : Camera.Main;
        if (cam == null)
        {
            return false;
        }

        var ray = cam.ScreenPointToRay(input.PointerPosition);
        return Casts.SphereCast(ray.Origin, radius, ray.Direction, out hit, float.PositiveInfinity, layerMask);
    }
}
