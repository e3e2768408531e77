namespace Turnball.Engine.UI;

/// <summary>The pointer notifications an <see cref="EventTrigger"/> can forward.</summary>
public enum EventTriggerType
{
    PointerDown = 0,
    PointerUp = 1,
    PointerClick = 2,
    Drag = 3,
}
