using System.Numerics;
using Trailbook.Engine.Core;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// One camera's draw as the backend receives it: the target (null for the screen), the viewport in
/// target pixels from the bottom-left, the matrices to use as they are, and what passed the culling.
/// </summary>
public sealed record CameraRenderRequest(
    Camera Camera,
    RenderTexture? Target,
    RectF Viewport,
    Matrix4x4 View,
    Matrix4x4 GpuProjection,
    IReadOnlyList<Renderer> Renderers,
    Light? Light,
    Color Ambient)
{
    public Matrix4x4 ViewProjection => View * GpuProjection;
}
