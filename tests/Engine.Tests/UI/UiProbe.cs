/*
 * Records what scene callbacks and pointer events deliver, as lines of text in one static list
 * that tests compare. Callbacks append the object's name and their argument. The drag handlers
 * also act as a draggable element would, following the pointer and toggling the CanvasGroup. The
 * list is shared by all probes, so it must be cleared between tests.
 */
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Engine.Tests.UI;

/// <summary>A behaviour that scene callbacks and pointer events write into, for the UI tests.</summary>
public sealed class UiProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public static readonly List<string> Heard = new();

    public void Ping() => Heard.Add($"{Name}:ping");

    public void Say(string word) => Heard.Add($"{Name}:say {word}");

    public void Count(int n) => Heard.Add($"{Name}:count {n}");

    /// <summary>
    /// Keeps at most two decimals: 0.5 is logged as "0.5" and 1 as "1".
    /// </summary>
    public void Level(float value) => Heard.Add($"{Name}:level {value:0.##}");

    public void OnBeginDrag(PointerEventData eventData)
    {
        Heard.Add($"{Name}:begin");
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            // While dragged, the element must let raycasts through, so that the target beneath the
            // pointer can be found for the drop.
            group.blocksRaycasts = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        Heard.Add($"{Name}:drag");
        Transform.Position = new System.Numerics.Vector3(eventData.Position, 0);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        Heard.Add($"{Name}:end");
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.blocksRaycasts = true;
        }
    }

    public void OnDrop(PointerEventData eventData) => Heard.Add($"{Name}:drop {eventData.Dragged?.Name}");
}
