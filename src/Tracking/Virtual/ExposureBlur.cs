using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Geometry;

namespace Trailbook.Tracking.Virtual;

/// <summary>
/// What the sensor gathers while the phone moves during the exposure: the frame's pose is the middle of the exposure, and
/// the path runs on with the motion since the previous frame. Everything seen lies on the desk plane, so each instant of
/// the exposure is the sharp frame moved by a plane homography; their average is exact for pans, tilts, rolls and moves alike.
/// When the whole picture slides the same way, one line-shaped blur does the same job for a fraction of the cost.
/// </summary>
internal static class ExposureBlur
{
    private const float PixelsPerSample = 3;
    private const int MaxSamples = 8;
    private const float UniformPixels = 2;

    public static void Apply(Mat image, (Vector3 Position, Quaternion Orientation) previous, DevicePose current, CameraIntrinsics intrinsics, float exposure)
    {
        var imageToDesk = Mat3.Invert(new DeskView(current, intrinsics).DeskPlaneToImage());
        double[,] At(float progress)
        {
            var pose = new DevicePose();
            pose.Set(Vector3.Lerp(previous.Position, current.Position, progress), Quaternion.Slerp(previous.Orientation, current.Orientation, progress));
            return Mat3.Multiply(new DeskView(pose, intrinsics).DeskPlaneToImage(), imageToDesk);
        }
        var opening = At(1 - exposure / 2);
        var closing = At(1 + exposure / 2);
        var probes = new[] { (intrinsics.Cx, intrinsics.Cy), (0.0, 0.0), (image.Width - 1.0, 0.0), (0.0, image.Height - 1.0), (image.Width - 1.0, image.Height - 1.0) };
        var paths = probes.Select(p => Mat3.TryApply(opening, p.Item1, p.Item2, out var a) && Mat3.TryApply(closing, p.Item1, p.Item2, out var b) ? b - a : Vector2.Zero).ToArray();
        var travel = paths.Max(v => v.Length());
        if (travel < 1)
        {
            return;
        }
        if (paths.Max(v => Vector2.Distance(v, paths[0])) < UniformPixels)
        {
            Smear(image, paths[0]);
            return;
        }
        var samples = Math.Clamp((int)Math.Ceiling(travel / PixelsPerSample), 2, MaxSamples);
        using var sum = new Mat(image.Size(), MatType.CV_32FC3, Scalar.All(0));
        using var moved = new Mat();
        for (var i = 0; i < samples; i++)
        {
            using var h = Mat3.ToCv(At(1 + exposure * ((i + 0.5f) / samples - 0.5f)));
            Cv2.WarpPerspective(image, moved, h, image.Size(), InterpolationFlags.Linear, BorderTypes.Replicate);
            Cv2.Accumulate(moved, sum, null!);
        }
        sum.ConvertTo(image, MatType.CV_8UC3, 1.0 / samples);
    }

    private static void Smear(Mat image, Vector2 path)
    {
        var size = 2 * (int)Math.Ceiling(path.Length() / 2) + 1;
        using var kernel = new Mat(size, size, MatType.CV_32FC1, Scalar.All(0));
        var centre = (size - 1) / 2f;
        Cv2.Line(kernel, new Point(centre - path.X / 2, centre - path.Y / 2), new Point(centre + path.X / 2, centre + path.Y / 2), Scalar.All(1), 1, LineTypes.Link8);
        Cv2.Divide(kernel, Cv2.Sum(kernel), kernel);
        Cv2.Filter2D(image, image, -1, kernel);
    }
}
