namespace Trailbook.Engine.UI;

/// <summary>Receives the press of the pointer over the element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
