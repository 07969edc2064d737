using Trailbook.Engine.Rendering;

namespace Trailbook.Tests.AR;

/// <summary>A graphics backend that keeps, per camera object, which objects it drew in the last frame.</summary>
internal sealed class DrawLog : IGraphicsBackend
{
    private readonly Dictionary<string, (long Frame, string[] Drawn)> _drawn = new();

    public string[] DrawnBy(string cameraObject, long frame) =>
        _drawn.TryGetValue(cameraObject, out var d) && d.Frame == frame ? d.Drawn : [];

    public void Render(CameraRenderRequest request) =>
        _drawn[request.Camera.SceneObject.Name] = (request.Camera.World.Time.FrameCount, request.Renderers.Select(r => r.SceneObject.Name).ToArray());

    public Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height) => new Color32[width * height];
}
