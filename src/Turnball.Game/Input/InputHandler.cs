using System.Numerics;
using Turnball.Engine.Core;
using Turnball.Engine.Scene;
using Turnball.Engine.UI;

namespace Turnball.Game.Input;

/// <summary>
/// Sits on the full-screen touch area of the UI and forwards its pointer-down and pointer-up
/// notifications, in pixels. Presses on widgets above it never get here.
/// </summary>
public sealed class InputHandler : Component, IPointerDownHandler, IPointerUpHandler
{
    static InputHandler()
    {
        StaticState.Register(static () =>
        {
            onPointerDown = null;
            onPointerUp = null;
        });
    }

    public static event Action<Vector2>? onPointerDown;

    public static event Action<Vector2>? onPointerUp;

    /// <summary>The UI reports a press on this element at <paramref name="pixels"/>.</summary>
    public void PointerDown(Vector2 pixels) => onPointerDown?.Invoke(pixels);

    /// <summary>The UI reports the release of a press that began on this element.</summary>
    public void PointerUp(Vector2 pixels) => onPointerUp?.Invoke(pixels);

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.Position);
}
