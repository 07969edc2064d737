using Raylib_cs;
using Trailbook.Engine;
using Trailbook.Engine.Core;

namespace Trailbook.Desktop.Rendering;

/// <summary>Opens the window's frame before any camera renders; the screen starts black.</summary>
internal sealed class FrameOpener : IFrameSystem
{
    public int Order => int.MinValue;

    public bool IsOpen { get; set; }

    public bool Handles(FramePhase phase) => phase == FramePhase.Render;

    public void Run(FramePhase phase, World world)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        IsOpen = true;
    }
}
