using Trailbook.Engine.Rendering;

namespace Trailbook.Tests.Scenes;

/// <summary>A graphics backend that keeps the renderers each camera was handed in the newest frame it drew.</summary>
internal sealed class CameraDraws : IGraphicsBackend
{
    private readonly Dictionary<Camera, (long Frame, HashSet<Renderer> Drawn)> _drawn = new();
    private readonly Dictionary<RenderTexture, long> _firstPicture = new();

    /// <summary>What the camera drew in the world's current frame; empty when it did not draw.</summary>
    public IReadOnlySet<Renderer> Of(Camera camera) =>
        _drawn.TryGetValue(camera, out var d) && d.Frame == camera.World.Time.FrameCount ? d.Drawn : new HashSet<Renderer>();

    /// <summary>The frame a render texture was first drawn into with a textured mesh in it (not its bare background).</summary>
    public long? FirstPictureIn(Texture target) => target is RenderTexture t && _firstPicture.TryGetValue(t, out var frame) ? frame : null;

    public void Render(CameraRenderRequest request)
    {
        var frame = request.Camera.World.Time.FrameCount;
        _drawn[request.Camera] = (frame, request.Renderers.ToHashSet());
        if (request.Target is { } target && request.Renderers.Any(r => r.SharedMaterial?.MainTexture is not null))
        {
            _firstPicture.TryAdd(target, frame);
        }
    }

    public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height) => new Color32[width * height];
}
