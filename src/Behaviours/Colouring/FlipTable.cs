using Trailbook.Engine.Core;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring;

/// <summary>
/// The mirroring a region capture needs in each screen orientation when the video texture is
/// turned against the screen (a phone's sensor); an upright texture (every desktop camera) needs none.
/// </summary>
public static class FlipTable
{
    /// <summary>The flips for an orientation; null for an orientation outside the table (the flips stay as they are).</summary>
    public static (bool FlipX, bool FlipY)? For(ScreenOrientation orientation, bool frontCamera, CameraTextureRotation rotation)
    {
        if (rotation == CameraTextureRotation.Upright)
        {
            return (false, false);
        }
        return (orientation, frontCamera) switch
        {
            (ScreenOrientation.LandscapeRight, false) => (true, false),
            (ScreenOrientation.LandscapeLeft, false) => (false, true),
            (ScreenOrientation.Portrait, false) => (true, true),
            (ScreenOrientation.PortraitUpsideDown, false) => (false, false),
            (ScreenOrientation.LandscapeRight, true) => (false, false),
            (ScreenOrientation.LandscapeLeft, true) => (true, true),
            (ScreenOrientation.Portrait, true) => (true, false),
            (ScreenOrientation.PortraitUpsideDown, true) => (false, true),
            _ => null,
        };
    }

    /// <summary>Whether texture coordinates must swap axes: only for a turned texture on a portrait screen.</summary>
    public static bool SwapsAxes(ScreenOrientation orientation, CameraTextureRotation rotation) =>
        rotation == CameraTextureRotation.Sensor && orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
}
