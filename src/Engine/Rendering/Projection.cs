using System.Numerics;

namespace Trailbook.Engine.Rendering;

/// <summary>
/// Projection matrices in OpenGL's clip conventions (camera looks along -z, clip z from -w to w),
/// written for row vectors (clip = p * matrix) like every System.Numerics matrix in the engine.
/// </summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary><paramref name="size"/> is half the visible height in world units.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far) =>
        new(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>
    /// The camera-space point at depth <paramref name="depth"/> (distance along the view axis) that
    /// projects to the normalised device point (<paramref name="ndcX"/>, <paramref name="ndcY"/>).
    /// Solved in double precision for any projection whose w does not depend on x and y.
    /// </summary>
    public static Vector3 Unproject(Matrix4x4 p, double ndcX, double ndcY, double depth)
    {
        var z = -depth;
        var w = z * p.M34 + p.M44;
        var bx = ndcX * w - z * p.M31 - p.M41;
        var by = ndcY * w - z * p.M32 - p.M42;
        double a = p.M11, b = p.M21, c = p.M12, d = p.M22;
        var det = a * d - b * c;
        if (Math.Abs(det) < 1e-20)
        {
            return new Vector3(0, 0, (float)z);
        }
        var x = (bx * d - b * by) / det;
        var y = (a * by - c * bx) / det;
        return new Vector3((float)x, (float)y, (float)z);
    }
}
