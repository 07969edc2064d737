using Trailbook.Engine.Rendering;

namespace Trailbook.Tracking.Sdk;

/// <summary>
/// How the camera image covers the AR view (the AR view camera's rectangle on screen): scaled to fill
/// it, centred, the overflow cropped, as a phone shows its camera. The AR view camera's field of view
/// follows so that content lines up.
/// </summary>
public static class VideoBackgroundLayout
{
    /// <summary>The image's rectangle on screen in pixels (bottom-left origin) over a view; it may reach past the view's edges.</summary>
    public static RectF ScreenRect(CameraImageInfo image, RectF view)
    {
        var scale = MathF.Max(view.Width / image.Width, view.Height / image.Height);
        var width = image.Width * scale;
        var height = image.Height * scale;
        return new RectF(view.X + (view.Width - width) / 2, view.Y + (view.Height - height) / 2, width, height);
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
