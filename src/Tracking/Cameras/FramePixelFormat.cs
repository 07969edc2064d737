namespace Trailbook.Tracking.Cameras;

/// <summary>Byte order of a camera frame's 8-bit, three-channel pixels.</summary>
public enum FramePixelFormat
{
    Bgr24,
    Rgb24,
}
