using OpenCvSharp;
using Trailbook.Tracking.Geometry;

namespace Trailbook.Tracking.Tracker;

/// <summary>Robust homography (or affine map) between point pairs, with its inlier count.</summary>
internal static class PointFit
{
    /// <summary>Enough where most pairs agree, as in following and refining; RANSAC stops far sooner then anyway.</summary>
    public const int FewIterations = 500;

    /// <summary>For feature matches, where two in three pairs may be wrong.</summary>
    public const int ManyIterations = 2000;

    public static (double[,]? Homography, int Inliers) Fit(IReadOnlyList<Point2f> from, IReadOnlyList<Point2f> to, double threshold, int maxIterations = FewIterations, HomographyMethods method = HomographyMethods.Ransac)
    {
        var (h, inliers) = FitKeeping(from, to, threshold, maxIterations, method);
        return (h, inliers.Count);
    }

    /// <summary>The same fit, with the indices of the pairs that agree with it.</summary>
    public static (double[,]? Homography, List<int> Inliers) FitKeeping(IReadOnlyList<Point2f> from, IReadOnlyList<Point2f> to, double threshold, int maxIterations = FewIterations, HomographyMethods method = HomographyMethods.Ransac)
    {
        if (from.Count < 6)
        {
            return (null, []);
        }
        using var source = Mat.FromArray(from.ToArray());
        using var destination = Mat.FromArray(to.ToArray());
        using var mask = new Mat();
        using var h = Cv2.FindHomography(source, destination, method, threshold, mask, maxIterations, 0.995);
        if (h.Empty())
        {
            return (null, []);
        }
        mask.GetArray(out byte[] agree);
        return (Mat3.FromCv(h), Enumerable.Range(0, agree.Length).Where(i => agree[i] != 0).ToList());
    }

    /// <summary>
    /// Robust affine map between point pairs, as a homography with no perspective: for matches bunched in a small part
    /// of the page, whose full homography tips the page's far corners over.
    /// </summary>
    public static (double[,]? Homography, int Inliers) FitAffine(IReadOnlyList<Point2f> from, IReadOnlyList<Point2f> to, double threshold)
    {
        if (from.Count < 6)
        {
            return (null, 0);
        }
        using var source = Mat.FromArray(from.ToArray());
        using var destination = Mat.FromArray(to.ToArray());
        using var mask = new Mat();
        using var affine = Cv2.EstimateAffine2D(source, destination, mask, RobustEstimationAlgorithms.RANSAC, threshold, ManyIterations, 0.995, 10);
        if (affine is null || affine.Empty())
        {
            return (null, 0);
        }
        var h = new double[3, 3];
        for (var r = 0; r < 2; r++)
        {
            for (var c = 0; c < 3; c++)
            {
                h[r, c] = affine.At<double>(r, c);
            }
        }
        h[2, 2] = 1;
        return (h, Cv2.CountNonZero(mask));
    }
}
