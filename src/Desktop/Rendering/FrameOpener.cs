using Raylib_cs;
using Trailbook.Engine;
using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Rendering;

/// <summary>Opens the window's frame before any camera renders; the screen starts black.</summary>
internal sealed class FrameOpener : IFrameSystem
{
    public bool IsOpen { get; set; }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.FrameOpen];

    public void Run(FrameSlot slot, World world)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        IsOpen = true;
    }
}
