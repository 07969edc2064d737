using System.Numerics;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Systems;

/// <summary>
/// While the virtual phone's brush is on, a badge along the bottom edge says so in the brush's colour,
/// with the keys that change it, so painting the desk is never a hidden mode.
/// </summary>
public sealed class BrushIndicator : IFrameSystem
{
    private const float FontSize = 18;
    private readonly VirtualCameraControls _controls;

    public BrushIndicator(VirtualCameraControls controls)
    {
        _controls = controls;
    }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Overlay];

    public void Run(FrameSlot slot, World world)
    {
        if (!_controls.BrushOn || world.GetService<ArSession>() is not { CameraRunning: true } || world.GetService<ICanvasPainter>() is not { } painter)
        {
            return;
        }
        var colour = PaintColours.Palette.First(p => p.Name == _controls.BrushColour).Colour;
        var text = $"Brush: {_controls.BrushColour}  (1-8 colour, P off)";
        var size = painter.MeasureText(text, FontSize, bold: true);
        // Along the screen's bottom edge, below the books' back button: over the AR view it would cover the page.
        var badge = new RectF(12, world.Screen.Height - 36, size.X + 56, 32);
        painter.FillRect(badge, new Color(0.08f, 0.19f, 0.29f, 0.92f));
        painter.FillRect(new RectF(badge.X + 8, badge.Y + 6, 20, 20), Color.FromBytes(colour.R, colour.G, colour.B, 255));
        painter.DrawText(text, new Vector2(badge.X + 38, badge.Y + (badge.Height - size.Y) / 2), FontSize, Color.White, bold: true);
    }
}
