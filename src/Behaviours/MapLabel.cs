using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours;

/// <summary>
/// A place's name on a 3D map: its label stands on screen over the place's pin, and a leader
/// line runs from the place up to the pin, both following the map as it turns.
/// </summary>
public sealed class MapLabel : Behaviour
{
    public Transform? place;
    public Transform? pin;
    public LineRenderer? line;
    public Camera? view;

    protected override void LateUpdate()
    {
        if (place is null || pin is null || view is null || GetComponent<RectLayout>() is not { } rect)
        {
            return;
        }
        if (line is not null)
        {
            line.PositionCount = 2;
            line.SetPosition(0, place.Position);
            line.SetPosition(1, pin.Position);
        }
        var screen = view.WorldToScreenPoint(pin.Position);
        rect.AnchoredPosition = new System.Numerics.Vector2(screen.X, screen.Y);
    }
}
