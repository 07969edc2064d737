using System.Numerics;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Geometry;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// The desk world as one device pose sees it. All matrices are System.Numerics row-vector matrices;
/// "cv" is the OpenCV camera frame (x right, y down, z forward).
/// </summary>
internal sealed class DeskView
{
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1, -1, 1);

    // Rows are the images of the OpenCV target axes in the page's y-up frame: (x, y, z) -> (x, -z, -y).
    private static readonly Matrix4x4 PageFromTarget = new(
        1, 0, 0, 0,
        0, 0, -1, 0,
        0, -1, 0, 0,
        0, 0, 0, 1);

    public DeskView(DevicePose device, CameraIntrinsics intrinsics)
    {
        Intrinsics = intrinsics;
        DevicePosition = device.Position;
        var worldFromDevice = Matrix4x4.CreateFromQuaternion(device.Orientation) * Matrix4x4.CreateTranslation(device.Position);
        Matrix4x4.Invert(worldFromDevice, out var deviceFromWorld);
        CvFromWorld = deviceFromWorld * FlipY;
        WorldFromCv = FlipY * worldFromDevice;
    }

    public CameraIntrinsics Intrinsics { get; }

    public Vector3 DevicePosition { get; }

    public Matrix4x4 CvFromWorld { get; }

    public Matrix4x4 WorldFromCv { get; }

    /// <summary>Device odometry as a rigid pose: OpenCV camera axes into the desk world with its y axis turned down (right-handed).</summary>
    public RigidPose Odometry() => ToRigid(WorldFromCv * FlipY);

    public static Matrix4x4 WorldFromTarget(PagePlacement page) =>
        PageFromTarget * Matrix4x4.CreateRotationY(page.YawDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(page.WorldCentre);

    public Matrix4x4 CvFromTarget(PagePlacement page) => WorldFromTarget(page) * CvFromWorld;

    public Vector3 ToCamera(Vector3 world) => Vector3.Transform(world, CvFromWorld);

    /// <summary>Homography from desk plane coordinates (world x, world z; metres) to image pixels.</summary>
    public double[,] DeskPlaneToImage()
    {
        var planeToWorld = new Matrix4x4(1, 0, 0, 0, 0, 0, 1, 0, 0, 1, 0, 0, 0, 0, 0, 1);
        return Mat3.FromPlane(planeToWorld * CvFromWorld, Intrinsics.ToMatrix());
    }

    public static RigidPose ToRigid(Matrix4x4 m)
    {
        var r = new double[,]
        {
            { m.M11, m.M21, m.M31 },
            { m.M12, m.M22, m.M32 },
            { m.M13, m.M23, m.M33 },
        };
        return RigidPose.FromRotationMatrix(r, new Vector3(m.M41, m.M42, m.M43));
    }

    /// <summary>The ray through a pixel, as a world direction.</summary>
    public Vector3 RayDirection(double x, double y)
    {
        var d = new Vector3((float)((x - Intrinsics.Cx) / Intrinsics.Fx), (float)((y - Intrinsics.Cy) / Intrinsics.Fy), 1);
        return Vector3.TransformNormal(d, WorldFromCv);
    }

    /// <summary>Coefficients (a, b, c) of a*x + b*y + c, the world-up component of the ray through pixel (x, y): the desk is seen where it is negative.</summary>
    public (double A, double B, double C) HorizonLine()
    {
        var m = WorldFromCv;
        var a = m.M12 / Intrinsics.Fx;
        var b = m.M22 / Intrinsics.Fy;
        return (a, b, m.M32 - Intrinsics.Cx * a - Intrinsics.Cy * b);
    }
}
