namespace Trailbook.Engine.UI;

/// <summary>Receives the release of a press that began over the element.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
