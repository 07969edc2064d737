namespace Trailbook.Engine.UI;

/// <summary>Receives the end of a drag released over the element, before the dragged element gets its end-drag.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
