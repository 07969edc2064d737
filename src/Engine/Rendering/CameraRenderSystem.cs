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

    /// <summary>Early among the present-phase systems, so captures read the frame before a window shows it.</summary>
    public int Order => -1000;

    public bool Handles(FramePhase phase) => phase is FramePhase.Render or FramePhase.Present;

    public void Run(FramePhase phase, World world)
    {
        if (phase == FramePhase.Render)
        {
            _device.RenderFrame();
        }
        else
        {
            _device.WriteCaptures();
        }
    }
}
