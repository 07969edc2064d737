using OpenCvSharp;
using Trailbook.Tracking.Cameras;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// Features of a page image as the database stores them. The image is brought to a fixed longer side first so that
/// every target covers the same scale range: ORB's own pyramid then reaches pages a third of that size in the camera image.
/// </summary>
public static class TargetFeatureExtractor
{
    public const int LongerSide = 512;

    private const int MaxFeatures = 600;

    public static (Mat Image, KeyPoint[] Keypoints, byte[] Descriptors) Extract(Mat image)
    {
        using var grey = ImageChannels.ToGrey(image);
        var scale = (double)LongerSide / Math.Max(grey.Width, grey.Height);
        var size = new Size(Math.Max(1, (int)Math.Round(grey.Width * scale)), Math.Max(1, (int)Math.Round(grey.Height * scale)));
        var normalised = new Mat();
        Cv2.Resize(grey, normalised, size, 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        using var orb = ORB.Create(MaxFeatures, 1.25f, 6, 31, 0, 2, ORBScoreType.Harris, 31, 12);
        using var descriptors = new Mat();
        orb.DetectAndCompute(normalised, null, out var keypoints, descriptors);
        var bytes = new byte[keypoints.Length * ImageTarget.DescriptorBytes];
        if (keypoints.Length > 0)
        {
            descriptors.GetArray(out byte[] packed);
            packed.CopyTo(bytes, 0);
        }
        return (normalised, keypoints, bytes);
    }
}
