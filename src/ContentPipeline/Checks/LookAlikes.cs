using OpenCvSharp;
using Trailbook.Tracking.Targets;

namespace Trailbook.ContentPipeline.Checks;

/// <summary>
/// Whether two pages of a book look alike to the tracker: enough of one page's corners match the other's and agree on
/// one placement of the page (a homography), as when a page is printed twice or two pages share a large picture. The
/// tracker then shows neither, since it cannot tell which one it sees.
/// </summary>
internal static class LookAlikes
{
    private const int AlikeInliers = 25;
    private const float RatioTest = 0.8f;
    private const double PlacementTolerancePixels = 6;

    public static int SharedFeatures((IReadOnlyList<TargetKeypoint> Keypoints, byte[] Descriptors) a, (IReadOnlyList<TargetKeypoint> Keypoints, byte[] Descriptors) b)
    {
        var frontA = a.Keypoints.Count(k => k.View == TargetFeatureExtractor.FrontView);
        var frontB = b.Keypoints.Count(k => k.View == TargetFeatureExtractor.FrontView);
        if (frontA < 4 || frontB < 4)
        {
            return 0;
        }
        using var da = PageQuality.Descriptors(a.Descriptors, frontA);
        using var db = PageQuality.Descriptors(b.Descriptors, frontB);
        using var matcher = new BFMatcher(NormTypes.Hamming);
        var good = matcher.KnnMatch(da, db, 2).Where(m => m.Length == 2 && m[0].Distance < RatioTest * m[1].Distance).Select(m => m[0]).ToList();
        if (good.Count < AlikeInliers)
        {
            return good.Count;
        }
        var from = good.Select(m => a.Keypoints[m.QueryIdx].Pt).ToArray();
        var to = good.Select(m => b.Keypoints[m.TrainIdx].Pt).ToArray();
        using var inliers = new Mat();
        using var homography = Cv2.FindHomography(InputArray.Create(from), InputArray.Create(to), HomographyMethods.Ransac, PlacementTolerancePixels, inliers);
        return homography.Empty() ? 0 : Cv2.CountNonZero(inliers);
    }

    public static bool Alike(int sharedFeatures) => sharedFeatures >= AlikeInliers;
}
