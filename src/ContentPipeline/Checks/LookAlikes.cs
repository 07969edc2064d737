using OpenCvSharp;
using Trailbook.Tracking.Targets;

namespace Trailbook.ContentPipeline.Checks;

/// <summary>
/// Whether two pages of a book look alike to the tracker: a good share of one page's corners match the other's and agree
/// on one placement of the page (a homography), as when a page is printed twice or two pages share a large picture. The
/// tracker then shows neither where it sees the shared part, since it cannot tell which one it sees. A frame or title
/// banner that every page of a book shares is a small share and does not count.
/// </summary>
/// <remarks>
/// It matches exactly, page against page, rather than through the tracker's detector: that one looks up approximate
/// neighbours across the whole database and believes 15 agreeing corners, enough for a shared banner, because it then
/// tells such pages apart by their whole picture. The question here is the share that picture cannot settle.
/// </remarks>
internal static class LookAlikes
{
    private const int MinimumInliers = 25;
    private const double AlikeShare = 0.25;
    private const float RatioTest = 0.8f;
    private const double PlacementTolerancePixels = 6;

    /// <returns>How many of the pages' corners agree, and whether that makes them look alike.</returns>
    public static (int Shared, bool Alike) Compare((IReadOnlyList<TargetKeypoint> Keypoints, byte[] Descriptors) a, (IReadOnlyList<TargetKeypoint> Keypoints, byte[] Descriptors) b)
    {
        var frontA = a.Keypoints.Count(k => k.View == TargetFeatureExtractor.FrontView);
        var frontB = b.Keypoints.Count(k => k.View == TargetFeatureExtractor.FrontView);
        if (frontA < 4 || frontB < 4)
        {
            return (0, false);
        }
        using var da = PageQuality.Descriptors(a.Descriptors, frontA);
        using var db = PageQuality.Descriptors(b.Descriptors, frontB);
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var good = matcher.KnnMatch(da, db, 2).Where(m => m.Length == 2 && m[0].Distance < RatioTest * m[1].Distance).Select(m => m[0]).ToList();
        if (good.Count < MinimumInliers)
        {
            return (good.Count, false);
        }
        var from = good.Select(m => a.Keypoints[m.QueryIdx].Pt).ToArray();
        var to = good.Select(m => b.Keypoints[m.TrainIdx].Pt).ToArray();
        using var inliers = new Mat();
        using var homography = Cv2.FindHomography(InputArray.Create(from), InputArray.Create(to), HomographyMethods.Ransac, PlacementTolerancePixels, inliers);
        var shared = homography.Empty() ? 0 : Cv2.CountNonZero(inliers);
        return (shared, shared >= MinimumInliers && shared >= AlikeShare * Math.Min(frontA, frontB));
    }
}
