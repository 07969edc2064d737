using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>
/// Keeps groups of controls stacked upwards from a line, each shown group just above the one before it and a
/// hidden one taking no room: the controls of whichever pages are in view never cover each other, and one page's
/// controls alone sit right on the line. Each item is anchored at the bottom of a parent that spans the screen.
/// </summary>
public sealed class BottomStack : Behaviour
{
    /// <summary>Lowest first.</summary>
    public SceneObject[] items = [];

    /// <summary>Where the lowest item's bottom edge sits, in pixels above the screen's bottom.</summary>
    public float bottom;

    public float spacing = 10;

    protected override void LateUpdate()
    {
        var edge = bottom;
        foreach (var item in items)
        {
            if (!item.ActiveInHierarchy || item.GetComponent<RectLayout>() is not { } rect)
            {
                continue;
            }
            var height = rect.Size.Y;
            var place = new Vector2(rect.AnchoredPosition.X, edge + rect.Pivot.Y * height);
            if (rect.AnchoredPosition != place)
            {
                rect.AnchoredPosition = place;
            }
            edge += height + spacing;
        }
    }
}
