namespace Trailbook.Engine.UI;

/// <summary>Receives the start of a drag that began over the element, once the pointer has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
