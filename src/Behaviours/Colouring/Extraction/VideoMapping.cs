using Trailbook.Engine.Rendering;

namespace Trailbook.Colouring.Extraction;

/// <summary>
/// Where the screen lies inside the video texture, for the mapping shader: the screen of W x H pixels
/// shows the camera image (Ix x Iy, in a texture of Tx x Ty) scaled to a background of Sx x Sy, centred.
/// </summary>
public readonly record struct VideoMapping(float ScreenEdgeX, float ScreenOnVideoSizeX, float ScreenBackgroundOffsetX, float ScreenEdgeY, float ScreenOnVideoSizeY, float ScreenBackgroundOffsetY)
{
    public static VideoMapping Compute(float screenWidth, float screenHeight, float backgroundWidth, float backgroundHeight, float imageWidth, float imageHeight, float textureWidth, float textureHeight)
    {
        var gX = screenWidth / backgroundWidth * imageWidth;
        var gY = screenHeight / backgroundHeight * imageHeight;
        var hX = (imageWidth - gX) * 0.5f;
        var hY = (imageHeight - gY) * 0.5f;
        return new VideoMapping(
            (textureWidth - imageWidth + hX) / textureWidth, gX / textureWidth, hX / textureWidth,
            (textureHeight - imageHeight + hY) / textureHeight, gY / textureHeight, hY / textureHeight);
    }

    public void ApplyTo(Material material)
    {
        material.SetFloat("_ScreenEdgeY", ScreenEdgeY);
        material.SetFloat("_ScreenOnVideoSizeY", ScreenOnVideoSizeY);
        material.SetFloat("_ScreenEdgeX", ScreenEdgeX);
        material.SetFloat("_ScreenOnVideoSizeX", ScreenOnVideoSizeX);
        material.SetFloat("_ScreenBackgroundOffsetX", ScreenBackgroundOffsetX);
        material.SetFloat("_ScreenBackgroundOffsetY", ScreenBackgroundOffsetY);
    }
}
