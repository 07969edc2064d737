using OpenCvSharp;
using Trailbook.Tracking.Geometry;

namespace Trailbook.Tracking.Tracker;

/// <summary>Robust homography between point pairs, with its inlier count.</summary>
internal static class PointFit
{
    public static (double[,]? Homography, int Inliers) Fit(IReadOnlyList<Point2f> from, IReadOnlyList<Point2f> to, double threshold)
    {
        if (from.Count < 6)
        {
            return (null, 0);
        }
        using var source = Mat.FromArray(from.ToArray());
        using var destination = Mat.FromArray(to.ToArray());
        using var mask = new Mat();
        using var h = Cv2.FindHomography(source, destination, HomographyMethods.Ransac, threshold, mask, 2000, 0.995);
        if (h.Empty())
        {
            return (null, 0);
        }
        return (Mat3.FromCv(h), Cv2.CountNonZero(mask));
    }
}
