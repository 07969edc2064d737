using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>Camera-from-target pose of a planar page from its four image corners (SQPnP: a global optimum, steady where IPPE wavers by a degree on near-frontal pages).</summary>
internal static class PoseSolver
{
    public static RigidPose Solve(Vector2[] corners, ImageTarget target, CameraIntrinsics intrinsics)
    {
        var objectPoints = TargetGeometry.CornerUvs
            .Select(uv => TargetGeometry.PointFromUv(uv, target.WidthMetres, target.HeightMetres))
            .Select(p => new Point3f(p.X, p.Y, p.Z))
            .ToArray();
        var imagePoints = corners.Select(c => new Point2f(c.X, c.Y)).ToArray();
        var rvec = new double[3];
        var tvec = new double[3];
        Cv2.SolvePnP(objectPoints, imagePoints, intrinsics.ToMatrix(), new double[4], ref rvec, ref tvec, false, SolvePnPMethod.SQPNP);
        Cv2.Rodrigues(rvec, out var rotation, out _);
        return RigidPose.FromRotationMatrix(rotation, new Vector3((float)tvec[0], (float)tvec[1], (float)tvec[2]));
    }

    /// <summary>Image corners of a page at a given pose; corners behind the camera are left at NaN.</summary>
    public static Vector2[] Project(RigidPose cameraFromTarget, ImageTarget target, CameraIntrinsics intrinsics) =>
        TargetGeometry.CornerUvs
            .Select(uv => intrinsics.Project(cameraFromTarget.Transform(TargetGeometry.PointFromUv(uv, target.WidthMetres, target.HeightMetres)))
                ?? new Vector2(float.NaN, float.NaN))
            .ToArray();
}
