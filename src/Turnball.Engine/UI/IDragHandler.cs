namespace Turnball.Engine.UI;

/// <summary>The pointer that went down on this widget moved while held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
