namespace Trailbook.Tracking.Sdk;

/// <summary>The camera image size and its pinhole intrinsics in pixels.</summary>
public sealed record CameraImageInfo(int Width, int Height, float Fx, float Fy, float Cx, float Cy)
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float VerticalFieldOfView => 2f * MathF.Atan(Height / (2f * Fy)) * 180f / MathF.PI;
}
