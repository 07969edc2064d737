using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours.Matching;

/// <summary>
/// A card that can be dragged onto a slot. While it is dragged it lets pointer hits through, so the
/// drop reaches the slot under it; when no slot took it, it flies back to where it was picked up.
/// A card switched off or destroyed mid-drag lets go of the drag at once, so no later drop can move it.
/// </summary>
public sealed class DragHandeler : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static SceneObject? itemBeingDragged;

    public Vector3 startPosition;
    public Transform? startParent;

    public void OnBeginDrag(PointerEventData eventData)
    {
        itemBeingDragged = SceneObject;
        startPosition = Transform.Position;
        startParent = Transform.Parent;
        SetBlocksHits(false);
    }

    public void OnDrag(PointerEventData eventData)
    {
        var pointer = Input.MousePosition;
        Transform.Position = new Vector3(pointer.X, pointer.Y, 0);
    }

    public void OnEndDrag(PointerEventData eventData) => LetGo();

    protected override void OnDisable()
    {
        if (itemBeingDragged == SceneObject)
        {
            LetGo();
        }
    }

    private void LetGo()
    {
        itemBeingDragged = null;
        SetBlocksHits(true);
        if (Transform.Parent == startParent)
        {
            Transform.Position = startPosition;
        }
    }

    private void SetBlocksHits(bool blocks)
    {
        if (GetComponent<CanvasGroup>() is { } group)
        {
            group.blocksRaycasts = blocks;
        }
    }
}
