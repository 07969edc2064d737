using System.Numerics;

namespace Trailbook.Tracking.Geometry;

/// <summary>3x3 double matrices for homographies, column-vector convention (x' = H x).</summary>
internal static class Mat3
{
    public static double[,] Translation(double x, double y) => new double[,] { { 1, 0, x }, { 0, 1, y }, { 0, 0, 1 } };

    public static double[,] Scale(double s) => new double[,] { { s, 0, 0 }, { 0, s, 0 }, { 0, 0, 1 } };

    public static double[,] Multiply(double[,] a, double[,] b)
    {
        var m = new double[3, 3];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                m[r, c] = a[r, 0] * b[0, c] + a[r, 1] * b[1, c] + a[r, 2] * b[2, c];
            }
        }
        return m;
    }

    public static double[,] Invert(double[,] m)
    {
        var a = m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1];
        var b = m[1, 2] * m[2, 0] - m[1, 0] * m[2, 2];
        var c = m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0];
        var det = m[0, 0] * a + m[0, 1] * b + m[0, 2] * c;
        if (Math.Abs(det) < 1e-300)
        {
            throw new ArithmeticException("matrix is singular");
        }
        var inv = 1 / det;
        return new double[,]
        {
            { a * inv, (m[0, 2] * m[2, 1] - m[0, 1] * m[2, 2]) * inv, (m[0, 1] * m[1, 2] - m[0, 2] * m[1, 1]) * inv },
            { b * inv, (m[0, 0] * m[2, 2] - m[0, 2] * m[2, 0]) * inv, (m[0, 2] * m[1, 0] - m[0, 0] * m[1, 2]) * inv },
            { c * inv, (m[0, 1] * m[2, 0] - m[0, 0] * m[2, 1]) * inv, (m[0, 0] * m[1, 1] - m[0, 1] * m[1, 0]) * inv },
        };
    }

    /// <summary>Applies a homography to a point; false when the point maps to infinity or behind.</summary>
    public static bool TryApply(double[,] h, double x, double y, out Vector2 result)
    {
        var w = h[2, 0] * x + h[2, 1] * y + h[2, 2];
        if (w <= 1e-12)
        {
            result = default;
            return false;
        }
        result = new Vector2((float)((h[0, 0] * x + h[0, 1] * y + h[0, 2]) / w), (float)((h[1, 0] * x + h[1, 1] * y + h[1, 2]) / w));
        return true;
    }

    public static Vector2 Apply(double[,] h, double x, double y)
    {
        var w = h[2, 0] * x + h[2, 1] * y + h[2, 2];
        return new Vector2((float)((h[0, 0] * x + h[0, 1] * y + h[0, 2]) / w), (float)((h[1, 0] * x + h[1, 1] * y + h[1, 2]) / w));
    }

    /// <summary>Square root of the area scale of the homography's local linear part at a point (how many output pixels per input pixel).</summary>
    public static double LocalScale(double[,] h, double x, double y)
    {
        var w = h[2, 0] * x + h[2, 1] * y + h[2, 2];
        var u = h[0, 0] * x + h[0, 1] * y + h[0, 2];
        var v = h[1, 0] * x + h[1, 1] * y + h[1, 2];
        var j00 = (h[0, 0] * w - u * h[2, 0]) / (w * w);
        var j01 = (h[0, 1] * w - u * h[2, 1]) / (w * w);
        var j10 = (h[1, 0] * w - v * h[2, 0]) / (w * w);
        var j11 = (h[1, 1] * w - v * h[2, 1]) / (w * w);
        return Math.Sqrt(Math.Abs(j00 * j11 - j01 * j10));
    }

    /// <summary>
    /// Homography from plane coordinates (x, y, 0) to pixels, for a plane whose points map into the OpenCV camera frame by
    /// <paramref name="cameraFromPlane"/> (a System.Numerics row-vector matrix) and into pixels by the camera matrix <paramref name="k"/>.
    /// </summary>
    public static double[,] FromPlane(Matrix4x4 cameraFromPlane, double[,] k)
    {
        var rt = new double[,]
        {
            { cameraFromPlane.M11, cameraFromPlane.M21, cameraFromPlane.M41 },
            { cameraFromPlane.M12, cameraFromPlane.M22, cameraFromPlane.M42 },
            { cameraFromPlane.M13, cameraFromPlane.M23, cameraFromPlane.M43 },
        };
        return Multiply(k, rt);
    }

    /// <summary>From pixels of an image of a page to the page's OpenCV target plane in metres (see <see cref="TargetGeometry"/>).</summary>
    public static double[,] PixelToTarget(int imageWidth, int imageHeight, float widthMetres, float heightMetres) => new double[,]
    {
        { widthMetres / imageWidth, 0, widthMetres * (0.5 / imageWidth - 0.5) },
        { 0, heightMetres / imageHeight, heightMetres * (0.5 / imageHeight - 0.5) },
        { 0, 0, 1 },
    };

    public static double[,] FromCv(OpenCvSharp.Mat h)
    {
        var m = new double[3, 3];
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                m[r, c] = h.At<double>(r, c);
            }
        }
        return m;
    }

    public static OpenCvSharp.Mat ToCv(double[,] h)
    {
        var m = new OpenCvSharp.Mat(3, 3, OpenCvSharp.MatType.CV_64FC1);
        for (var r = 0; r < 3; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                m.Set(r, c, h[r, c]);
            }
        }
        return m;
    }
}
