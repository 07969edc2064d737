using System.Numerics;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours;

/// <summary>
/// A place's name on a 3D map: its label stands on screen over the place's pin, and a leader
/// line runs from the place up to the pin, both following the map as it turns. Where the label
/// would cover one of its earlier siblings' this frame, it moves a step up or down out of the way,
/// still inside the view, and the leader line runs to it there.
/// </summary>
public sealed class MapLabel : Behaviour
{
    public Transform? place;
    public Transform? pin;
    public LineRenderer? line;
    public Camera? view;

    private const float Gap = 4;

    private readonly List<RectF> _siblingsPlaced = new();
    private long _placedFrame = -1;

    /// <summary>Where the label stands on screen (pixels from the bottom-left) since it was last placed.</summary>
    internal RectF Placed { get; private set; }

    protected override void LateUpdate()
    {
        if (place is null || pin is null || view is null || GetComponent<RectLayout>() is not { } rect)
        {
            return;
        }
        var screen = view.WorldToScreenPoint(pin.Position);
        var size = rect.Size;
        var wanted = new RectF(screen.X - rect.Pivot.X * size.X, screen.Y - rect.Pivot.Y * size.Y, size.X, size.Y);
        var shift = LabelSpacing.Shift(wanted, EarlierSiblingsPlaced(), view.PixelRect, Gap);
        Placed = wanted with { Y = wanted.Y + shift };
        _placedFrame = World.Time.FrameCount;
        rect.AnchoredPosition = new Vector2(screen.X, screen.Y + shift);
        if (line is not null)
        {
            line.PositionCount = 2;
            line.SetPosition(0, place.Position);
            line.SetPosition(1, shift == 0 ? pin.Position : view.ScreenToWorldPoint(screen with { Y = screen.Y + shift }));
        }
    }

    // Filled anew each frame into one list the label keeps, so placing it allocates nothing.
    private List<RectF> EarlierSiblingsPlaced()
    {
        var placed = _siblingsPlaced;
        placed.Clear();
        if (Transform.Parent is not { } parent)
        {
            return placed;
        }
        var siblings = parent.Children;
        for (var i = 0; i < siblings.Count; i++)
        {
            var sibling = siblings[i];
            if (sibling == Transform)
            {
                break;
            }
            if (sibling.SceneObject.GetComponent<MapLabel>() is { } other && other._placedFrame == World.Time.FrameCount && other.SceneObject.ActiveInHierarchy)
            {
                placed.Add(other.Placed);
            }
        }
        return placed;
    }
}
