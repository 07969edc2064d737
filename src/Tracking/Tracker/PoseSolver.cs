using System.Numerics;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Camera-from-target pose of a planar page straight from its homography: with the intrinsics taken out, the homography's
/// columns are the page's x and y axes and its origin as the camera sees them, up to scale. The nearest rotation to those
/// axes (polar decomposition) makes it rigid. A few microseconds, so twenty pages cost nothing.
/// </summary>
internal static class PoseSolver
{
    public static RigidPose FromHomography(double[,] targetToImage, ImageTarget target, CameraIntrinsics intrinsics)
    {
        var metresToImage = Mat3.Multiply(targetToImage, Mat3.Invert(Mat3.PixelToTarget(target.Width, target.Height, target.WidthMetres, target.HeightMetres)));
        var m = Mat3.Multiply(Mat3.Invert(intrinsics.ToMatrix()), metresToImage);
        var scale = 2 / (Length(m, 0) + Length(m, 1));
        if (m[2, 2] * scale < 0)
        {
            scale = -scale;
        }
        var x = new Vector3D(m[0, 0], m[1, 0], m[2, 0]) * scale;
        var y = new Vector3D(m[0, 1], m[1, 1], m[2, 1]) * scale;
        var z = x.Cross(y);
        var r = new double[,] { { x.X, y.X, z.X }, { x.Y, y.Y, z.Y }, { x.Z, y.Z, z.Z } };
        for (var i = 0; i < 8; i++)
        {
            // r <- (r + r^-T) / 2 converges to the nearest rotation.
            var inverse = Mat3.Invert(r);
            for (var row = 0; row < 3; row++)
            {
                for (var column = 0; column < 3; column++)
                {
                    r[row, column] = 0.5 * (r[row, column] + inverse[column, row]);
                }
            }
        }
        return RigidPose.FromRotationMatrix(r, new Vector3((float)(m[0, 2] * scale), (float)(m[1, 2] * scale), (float)(m[2, 2] * scale)));
    }

    /// <summary>Image corners of a page at a given pose; corners behind the camera are left at NaN.</summary>
    public static Vector2[] Project(RigidPose cameraFromTarget, ImageTarget target, CameraIntrinsics intrinsics) =>
        TargetGeometry.CornerUvs
            .Select(uv => intrinsics.Project(cameraFromTarget.Transform(TargetGeometry.PointFromUv(uv, target.WidthMetres, target.HeightMetres)))
                ?? new Vector2(float.NaN, float.NaN))
            .ToArray();

    private static double Length(double[,] m, int column) =>
        Math.Sqrt(m[0, column] * m[0, column] + m[1, column] * m[1, column] + m[2, column] * m[2, column]);

    private readonly record struct Vector3D(double X, double Y, double Z)
    {
        public static Vector3D operator *(Vector3D v, double s) => new(v.X * s, v.Y * s, v.Z * s);

        public Vector3D Cross(Vector3D o) => new(Y * o.Z - Z * o.Y, Z * o.X - X * o.Z, X * o.Y - Y * o.X);
    }
}
