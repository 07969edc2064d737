namespace Trailbook.Engine.UI;

/// <summary>Receives the release that ends a drag, after the drop has been delivered.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
