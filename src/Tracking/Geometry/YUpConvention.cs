using System.Numerics;

namespace Trailbook.Tracking.Geometry;

/// <summary>
/// Moves poses between OpenCV's frames and the engine's left-handed, y-up, z-forward frames.
/// Engine camera: x right, y up, z forward (OpenCV camera with y negated).
/// Engine target: origin at the page centre, the page in its local x-z plane, normal +y towards the printed side,
/// width along +x, the page's top edge towards +z, like a 10x10 plane scaled to the page size.
/// So an OpenCV target point (x, y, z) is the engine target point (x, -z, -y).
/// </summary>
public static class YUpConvention
{
    public static Vector3 CameraPointToYUp(Vector3 openCv) => new(openCv.X, -openCv.Y, openCv.Z);

    public static Vector3 TargetPointToYUp(Vector3 openCv) => new(openCv.X, -openCv.Z, -openCv.Y);

    public static Vector3 TargetPointFromYUp(Vector3 yUp) => new(yUp.X, -yUp.Z, -yUp.Y);

    /// <summary>An OpenCV CameraFromTarget pose as the engine's camera-from-target pose.</summary>
    public static RigidPose CameraFromTargetToYUp(RigidPose cameraFromTarget)
    {
        // Both axis changes are reflections, so their product with the rotation is a proper rotation again.
        var r = cameraFromTarget.RotationMatrix();
        var columns = new[] { TargetPointFromYUp(Vector3.UnitX), TargetPointFromYUp(Vector3.UnitY), TargetPointFromYUp(Vector3.UnitZ) };
        var m = new double[3, 3];
        for (var c = 0; c < 3; c++)
        {
            var rotated = CameraPointToYUp(Multiply(r, columns[c]));
            m[0, c] = rotated.X;
            m[1, c] = rotated.Y;
            m[2, c] = rotated.Z;
        }
        return RigidPose.FromRotationMatrix(m, CameraPointToYUp(cameraFromTarget.Position));
    }

    private static Vector3 Multiply(double[,] r, Vector3 v) => new(
        (float)(r[0, 0] * v.X + r[0, 1] * v.Y + r[0, 2] * v.Z),
        (float)(r[1, 0] * v.X + r[1, 1] * v.Y + r[1, 2] * v.Z),
        (float)(r[2, 0] * v.X + r[2, 1] * v.Y + r[2, 2] * v.Z));
}
