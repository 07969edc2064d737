/*
 * Refreshes the selectables from the event system, then draws the collected graphics in order; the
 * refresh comes first, so it happens even without a painter.
 */
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.UI;

/// <summary>Draws the canvases through the world's 2D painter after the cameras, before the immediate-mode GUI.</summary>
internal sealed class UiRenderer(UiRoot root) : IFrameSystem
{
    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Ui];

    public void Run(FrameSlot slot, World world)
    {
        foreach (var selectable in root.Selectables.ToArray())
        {
            selectable.UpdateState(root.Events);
        }
        var painter = world.GetService<ICanvasPainter>();
        if (painter is null)
        {
            return;
        }
        var height = world.Screen.Height;
        foreach (var entry in root.Collect())
        {
            var r = entry.ScreenRect;
            // Turns bottom-left coordinates into the painter's top-left ones: on a screen 600
            // high, a rectangle from 100 to 150 gets Y 450.
            entry.Graphic.Draw(painter, new RectF(r.X, height - r.YMax, r.Width, r.Height), entry.Alpha);
        }
    }
}
