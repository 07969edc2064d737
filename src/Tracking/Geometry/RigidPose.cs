using System.Numerics;

namespace Trailbook.Tracking.Geometry;

/// <summary>
/// A rotation followed by a translation, mapping points of one frame into another: p' = Rotation * p + Position.
/// Names read right to left: CameraFromTarget maps target coordinates into camera coordinates.
/// </summary>
public readonly record struct RigidPose(Vector3 Position, Quaternion Rotation)
{
    public static RigidPose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Transform(Vector3 point) => Vector3.Transform(point, Rotation) + Position;

    public Vector3 Rotate(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public RigidPose Inverse()
    {
        var inverse = Quaternion.Conjugate(Rotation);
        return new RigidPose(-Vector3.Transform(Position, inverse), inverse);
    }

    /// <summary>This pose after <paramref name="inner"/>: (A * B).Transform(p) = A.Transform(B.Transform(p)).</summary>
    public static RigidPose operator *(RigidPose outer, RigidPose inner) =>
        new(outer.Transform(inner.Position), Quaternion.Normalize(outer.Rotation * inner.Rotation));

    /// <summary>The same map as a System.Numerics matrix (row vectors: p' = p * M).</summary>
    public Matrix4x4 ToMatrix() => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>From a column-vector rotation matrix r (p' = r p), as OpenCV gives it.</summary>
    public static RigidPose FromRotationMatrix(double[,] r, Vector3 position)
    {
        // System.Numerics matrices act on row vectors, so they hold the transpose.
        var m = new Matrix4x4(
            (float)r[0, 0], (float)r[1, 0], (float)r[2, 0], 0,
            (float)r[0, 1], (float)r[1, 1], (float)r[2, 1], 0,
            (float)r[0, 2], (float)r[1, 2], (float)r[2, 2], 0,
            0, 0, 0, 1);
        return new RigidPose(position, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)));
    }

    /// <summary>The column-vector rotation matrix (p' = r p).</summary>
    public double[,] RotationMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        return new double[,]
        {
            { m.M11, m.M21, m.M31 },
            { m.M12, m.M22, m.M32 },
            { m.M13, m.M23, m.M33 },
        };
    }
}
