namespace Trailbook.Engine.Rendering;

/// <summary>A component on a camera's object, called each time that camera has rendered.</summary>
public interface IPostRenderHandler
{
    void OnPostRender(Camera camera);
}
