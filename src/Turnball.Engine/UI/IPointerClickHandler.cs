namespace Turnball.Engine.UI;

/// <summary>The pointer went down and up over this widget.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
