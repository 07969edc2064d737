using System.Numerics;
using Trailbook.Engine.Objects;

namespace Trailbook.Engine.UI;

/// <summary>
/// Keeps groups of controls stacked upwards from a line, each shown group just above the one before it and a
/// hidden one taking no room: the controls of whichever pages are in view never cover each other, and one page's
/// controls alone sit right on the line. Each item is anchored at the bottom of a parent that spans the screen.
/// The lowest <see cref="held"/> items sit in <see cref="bar"/>, which grows when they need more than its own
/// height, so that a view fitted above the bar is never covered by them; the items after those start above it.
/// </summary>
public sealed class BottomStack : Behaviour
{
    /// <summary>Lowest first.</summary>
    public SceneObject[] items = [];

    /// <summary>Where the lowest item's bottom edge sits, in pixels above the screen's bottom.</summary>
    public float bottom;

    public float spacing = 10;

    /// <summary>The bar along the bottom of the screen (pivot at its bottom edge) that holds the lowest items.</summary>
    public SceneObject? bar;

    /// <summary>How many of the lowest items the bar holds.</summary>
    public int held;

    private float _barHeight = -1;

    protected override void LateUpdate()
    {
        var edge = Stack(items.Take(held), bottom);
        Stack(items.Skip(held), Hold(edge));
    }

    private float Stack(IEnumerable<SceneObject> group, float edge)
    {
        foreach (var item in group)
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
        return edge;
    }

    /// <summary>Grows or shrinks the bar to its own height or the held items' top (their spacing above them), whichever is higher.</summary>
    private float Hold(float edge)
    {
        if (held <= 0 || bar?.GetComponent<RectLayout>() is not { } rect)
        {
            return edge;
        }
        if (_barHeight < 0)
        {
            _barHeight = rect.Size.Y;
        }
        var height = Math.Max(_barHeight, edge);
        if (rect.Size.Y != height)
        {
            rect.SizeDelta += new Vector2(0, height - rect.Size.Y);
        }
        return height + spacing;
    }
}
