using System.Numerics;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Gui;

/// <summary>
/// Runs the GUI calls of the frame after the UI toolkit has drawn: a layout pass and one pass per
/// pointer event, then leaves the repaint event set for the loop's own GUI call, which paints.
/// </summary>
internal sealed class GuiPasses(ImmediateGui gui) : IFrameSystem
{
    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.ImmediateGui];

    public void Run(FrameSlot slot, World world)
    {
        var input = world.Input;
        var mouse = new Vector2(input.MousePosition.X, world.Screen.Height - input.MousePosition.Y);
        Pass(world, GuiEventType.Layout, mouse, Vector2.Zero);
        if (input.GetMouseButtonDown(0))
        {
            Pass(world, GuiEventType.MouseDown, mouse, Vector2.Zero);
        }
        if (input.GetMouseButton(0) && input.MouseDelta != Vector2.Zero)
        {
            Pass(world, GuiEventType.MouseDrag, mouse, new Vector2(input.MouseDelta.X, -input.MouseDelta.Y));
        }
        if (input.GetMouseButtonUp(0))
        {
            Pass(world, GuiEventType.MouseUp, mouse, Vector2.Zero);
        }
        if (input.MouseScrollDelta != Vector2.Zero)
        {
            Pass(world, GuiEventType.ScrollWheel, mouse, new Vector2(input.MouseScrollDelta.X, -input.MouseScrollDelta.Y));
        }
        gui.BeginPass(GuiEventType.Repaint, mouse, Vector2.Zero);
    }

    private void Pass(World world, GuiEventType type, Vector2 mouse, Vector2 delta)
    {
        gui.BeginPass(type, mouse, delta);
        world.Lifecycle.RunGui();
    }
}
