using Trailbook.Tracking.Geometry;

namespace Trailbook.Tracking.Cameras;

/// <summary>
/// One camera image: tightly packed rows of 8-bit three-channel pixels, owned by the frame once handed out.
/// <paramref name="WorldFromCamera"/> is the device's own motion estimate when the source has one
/// (OpenCV camera axes, any fixed right-handed world, metres); the tracker uses it to keep poses of pages that left the view.
/// </summary>
public sealed record CameraFrame(
    byte[] Pixels,
    int Width,
    int Height,
    FramePixelFormat Format,
    TimeSpan Timestamp,
    CameraIntrinsics Intrinsics,
    RigidPose? WorldFromCamera = null)
{
    public int Stride => Width * 3;

    /// <summary>Fails fast on a buffer that does not match the stated size, before native code reads it.</summary>
    public void Validate()
    {
        if (Width <= 0 || Height <= 0)
        {
            throw new ArgumentException($"camera frame size {Width}x{Height} is not positive");
        }
        if (Pixels.Length < (long)Stride * Height)
        {
            throw new ArgumentException($"camera frame buffer holds {Pixels.Length} bytes, {Stride * Height} needed for {Width}x{Height}");
        }
    }
}
