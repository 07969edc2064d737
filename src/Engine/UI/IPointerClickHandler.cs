namespace Trailbook.Engine.UI;

/// <summary>Receives a press and release over the same element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
