using Trailbook.Engine.Core;

namespace Trailbook.Engine.Rendering;

/// <summary>Renders the cameras in the render phase and writes screen captures once the frame is complete.</summary>
internal sealed class CameraRenderSystem : IFrameSystem
{
    private readonly GraphicsDevice _device;

    public CameraRenderSystem(GraphicsDevice device)
    {
        _device = device;
    }

    public IReadOnlyList<FrameSlot> Slots { get; } = [FrameSlot.Cameras, FrameSlot.Captures];

    public void Run(FrameSlot slot, World world)
    {
        if (slot == FrameSlot.Cameras)
        {
            _device.RenderFrame();
        }
        else
        {
            _device.WriteCaptures();
        }
    }
}
