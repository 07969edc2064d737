namespace Trailbook.Engine.UI;

/// <summary>Receives each pointer move of a drag that began over the element.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
