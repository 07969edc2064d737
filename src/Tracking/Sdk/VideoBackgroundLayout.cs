using Trailbook.Engine.Rendering;

namespace Trailbook.Tracking.Sdk;

/// <summary>
/// How the camera image covers the screen: scaled to fill it, centred, the overflow cropped, as a
/// phone shows its camera. The AR view camera's field of view follows so that content lines up.
/// </summary>
public static class VideoBackgroundLayout
{
    /// <summary>The image's rectangle on screen in pixels (bottom-left origin); it may reach past the screen's edges.</summary>
    public static RectF ScreenRect(CameraImageInfo image, int screenWidth, int screenHeight)
    {
        var scale = MathF.Max((float)screenWidth / image.Width, (float)screenHeight / image.Height);
        var width = image.Width * scale;
        var height = image.Height * scale;
        return new RectF((screenWidth - width) / 2, (screenHeight - height) / 2, width, height);
    }

    /// <summary>The vertical field of view, in degrees, of a screen of this aspect that shows the covered image.</summary>
    public static float VerticalFieldOfView(CameraImageInfo image, float screenAspect)
    {
        var imageAspect = (float)image.Width / image.Height;
        var halfImageVertical = image.Height / (2f * image.Fy);
        var halfImageHorizontal = image.Width / (2f * image.Fx);
        var halfTan = screenAspect >= imageAspect ? halfImageHorizontal / screenAspect : halfImageVertical;
        return 2f * MathF.Atan(halfTan) * 180f / MathF.PI;
    }
}
