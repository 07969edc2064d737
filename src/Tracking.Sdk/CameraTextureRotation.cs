namespace Trailbook.Tracking.Sdk;

/// <summary>
/// How the camera image lies in the video texture relative to the screen held upright. A phone's
/// sensor is mounted sideways, so its texture is turned against a portrait screen; a desktop
/// camera's texture is upright in every window orientation.
/// </summary>
public enum CameraTextureRotation
{
    /// <summary>Texture rows run along the screen's rows whatever the screen orientation.</summary>
    Upright,

    /// <summary>Texture rows run along the long side of the device, as a phone sensor's do.</summary>
    Sensor,
}
