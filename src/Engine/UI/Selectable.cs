using Trailbook.Engine.Core;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>
/// A control the pointer can use. It tints its target graphic (its own graphic unless set) for
/// its state: normal, highlighted under the pointer, pressed, or disabled when not interactable
/// here or in a canvas group above.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorTint colors = new();

    public SelectionState State { get; private set; }

    public bool IsInteractable() => interactable && CanvasGroups.AllowInteraction(SceneObject);

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => UiRoot.Of(World).Selectables.Add(this);

    protected override void OnDisable()
    {
        UiRoot.Of(World).Selectables.Remove(this);
        State = SelectionState.Normal;
        if (targetGraphic is not null)
        {
            targetGraphic.StateTint = Color.White;
        }
    }

    internal void UpdateState(EventSystem events)
    {
        var hovered = Holds(events.Hovered);
        State = !IsInteractable() ? SelectionState.Disabled
            : events.IsPressing && hovered && Holds(events.PressedElement) ? SelectionState.Pressed
            : hovered && !events.IsPressing ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (targetGraphic is not null)
        {
            targetGraphic.StateTint = colors.For(State);
        }
    }

    private bool Holds(SceneObject? element) => element is not null && element.Transform.IsChildOf(Transform);
}
