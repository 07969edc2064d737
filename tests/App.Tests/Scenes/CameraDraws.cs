using Trailbook.Engine.Rendering;

namespace Trailbook.Tests.Scenes;

/// <summary>A graphics backend that keeps the renderers each camera was handed in the newest frame it drew.</summary>
internal sealed class CameraDraws : IGraphicsBackend
{
    private readonly Dictionary<Camera, (long Frame, HashSet<Renderer> Drawn)> _drawn = new();

    /// <summary>What the camera drew in the world's current frame; empty when it did not draw.</summary>
    public IReadOnlySet<Renderer> Of(Camera camera) =>
        _drawn.TryGetValue(camera, out var d) && d.Frame == camera.World.Time.FrameCount ? d.Drawn : new HashSet<Renderer>();

    public void Render(CameraRenderRequest request) =>
        _drawn[request.Camera] = (request.Camera.World.Time.FrameCount, request.Renderers.ToHashSet());

    public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height) => new Color32[width * height];
}
