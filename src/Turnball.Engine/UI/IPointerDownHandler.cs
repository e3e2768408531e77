namespace Turnball.Engine.UI;

/// <summary>The pointer went down on this widget (or a child that has no handler of its own).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
