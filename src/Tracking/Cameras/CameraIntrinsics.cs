namespace Trailbook.Tracking.Cameras;

/// <summary>
/// Pinhole intrinsics in pixels for the OpenCV camera frame (x right, y down, z forward),
/// pixel centres at integer coordinates.
/// </summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy)
{
    /// <summary>Square pixels, principal point at the image centre, focal length from the horizontal field of view.</summary>
    public static CameraIntrinsics FromHorizontalFieldOfView(int width, int height, double horizontalDegrees)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "image size must be positive");
        }
        if (horizontalDegrees is <= 0 or >= 180)
        {
            throw new ArgumentOutOfRangeException(nameof(horizontalDegrees), "field of view must lie between 0 and 180 degrees");
        }
        var f = width / 2.0 / Math.Tan(horizontalDegrees * Math.PI / 360.0);
        return new CameraIntrinsics(f, f, (width - 1) / 2.0, (height - 1) / 2.0);
    }

    public double HorizontalFieldOfViewDegrees(int width) => 2.0 * Math.Atan(width / 2.0 / Fx) * 180.0 / Math.PI;

    /// <summary>Projects a point given in the OpenCV camera frame; null when it is not in front of the camera.</summary>
    public System.Numerics.Vector2? Project(System.Numerics.Vector3 pointInCamera)
    {
        if (pointInCamera.Z <= 1e-6f)
        {
            return null;
        }
        return new System.Numerics.Vector2(
            (float)(Fx * pointInCamera.X / pointInCamera.Z + Cx),
            (float)(Fy * pointInCamera.Y / pointInCamera.Z + Cy));
    }

    internal double[,] ToMatrix() => new[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };
}
