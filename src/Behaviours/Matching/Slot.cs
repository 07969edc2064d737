using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours.Matching;

/// <summary>
/// A place for one card: it keeps a card of its own name dropped on it while it is empty and plays
/// the correct sound and tells <see cref="Matched"/>; a card of another name gets the error sound; a filled slot stays silent.
/// </summary>
public sealed class Slot : Behaviour, IDropHandler
{
    public AudioSource? correct;
    public AudioSource? error;

    /// <summary>Raised when the slot has taken the card of its name.</summary>
    public event Action<Slot>? Matched;

    public SceneObject? item => Transform.Children.Count > 0 ? Transform.Children[0].SceneObject : null;

    protected override void Awake()
    {
        correct = World.Find("Correct Sound")?.GetComponent<AudioSource>();
        error = World.Find("Error Sound")?.GetComponent<AudioSource>();
    }

    public void OnDrop(PointerEventData eventData)
    {
        // A card that went inactive or was destroyed is no longer being dragged, whatever is left over.
        if (DragHandeler.itemBeingDragged is not { ActiveInHierarchy: true, IsDestroyed: false } dragged || item is not null)
        {
            return;
        }
        if (dragged.Name == SceneObject.Name)
        {
            dragged.Transform.SetParent(Transform);
            correct?.Play();
            Log.Debug($"{Name} takes its card: correct");
            Matched?.Invoke(this);
        }
        else
        {
            error?.Play();
            Log.Debug($"{Name} refuses the card {dragged.Name}: error");
        }
    }
}
