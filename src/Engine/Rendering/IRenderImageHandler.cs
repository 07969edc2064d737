namespace Trailbook.Engine.Rendering;

/// <summary>
/// A component on a camera's object that receives each rendered image. A screen camera with such
/// a component renders into an image of its pixel size instead of the screen, and the screen does
/// not show it; the image is reused by the camera's next render.
/// </summary>
public interface IRenderImageHandler
{
    void OnRenderImage(Camera camera, RenderTexture image);
}
