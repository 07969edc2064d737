using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring.Extraction;

/// <summary>
/// The part of the extraction camera's picture that is the page: a page relatively wider than the
/// screen fills the picture's width and is cut out of its middle rows, any other fills its height.
/// </summary>
public static class PageCrop
{
    public static RectF For(int cameraWidth, int cameraHeight, float pageRatio, bool widthLimited)
    {
        if (widthLimited)
        {
            var height = (int)MathF.Floor(cameraWidth / pageRatio);
            return new RectF(0, (cameraHeight - height) * 0.5f, cameraWidth, height);
        }
        var width = (int)MathF.Floor(pageRatio * cameraHeight);
        return new RectF((cameraWidth - width) * 0.5f, 0, width, cameraHeight);
    }
}
