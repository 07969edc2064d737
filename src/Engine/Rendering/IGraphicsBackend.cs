namespace Trailbook.Engine.Rendering;

/// <summary>
/// What draws for a <see cref="GraphicsDevice"/>: the window's renderer, or the headless one.
/// Images follow OpenGL's layout: row 0 is the bottom row, for the screen and textures alike.
/// </summary>
public interface IGraphicsBackend
{
    /// <summary>Clears as the camera asks and draws the request's renderers into its target.</summary>
    void Render(CameraRenderRequest request);

    /// <summary>
    /// A rectangle of a render texture, or of the screen as drawn so far this frame when
    /// <paramref name="source"/> is null; bottom row first, pixels outside the image transparent black.
    /// </summary>
    Color32[] ReadPixels(RenderTexture? source, int x, int y, int width, int height);

    /// <summary>
    /// Readies a mesh and material's first draw to the screen ahead of time (uploads, compiled passes) without drawing
    /// a pixel, so that the frame that first shows them does not pay for it. A backend that prepares nothing ignores it.
    /// </summary>
    void Warm(Mesh mesh, Material material)
    {
    }
}
