using OpenCvSharp;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Finds targets in a frame without any history: ORB features of the frame, nearest database descriptors through the
/// shared index, votes per target, then a RANSAC homography for the best-voted targets only.
/// </summary>
internal sealed class TargetDetector : IDisposable
{
    private const int MaxDistance = 64;
    private const double Ratio = 0.8;
    private const int MinVotes = 10;
    private const int RivalVotes = 4;
    private const int Dominance = 4;
    private const int MinInliers = 15;
    private const double MinInlierShare = 0.3;
    private const double ReprojectionThreshold = 5;
    private const int ExtraCandidates = 4;
    private const double GuidedThreshold = 3;
    private static readonly float[] GuidedRadii = [24, 12, 6];

    private readonly ORB _orb = ORB.Create(2000, 1.25f, 9, 31, 0, 2, ORBScoreType.Harris, 31, 15);
    private readonly List<DescriptorMatch> _matches = [];
    private IReadOnlyList<ImageTarget> _targets = [];
    private DescriptorIndex _index = new([]);

    public void SetTargets(IReadOnlyList<ImageTarget> targets)
    {
        _targets = targets;
        _index = new DescriptorIndex(targets);
    }

    /// <param name="mask">where to look (non-zero), or null for the whole frame</param>
    /// <param name="skip">targets already followed</param>
    public List<Detection> Detect(Mat grey, Mat? mask, IReadOnlySet<int> skip, int maxResults)
    {
        var found = new List<Detection>();
        if (_index.Count == 0 || maxResults <= 0)
        {
            return found;
        }
        using var descriptors = new Mat();
        _orb.DetectAndCompute(grey, mask!, out var keypoints, descriptors);
        if (keypoints.Length == 0)
        {
            return found;
        }
        descriptors.GetArray(out byte[] packed);
        var byTarget = new Dictionary<int, List<DescriptorMatch>>();
        _index.Query(packed, keypoints.Length, _matches);
        foreach (var m in _matches)
        {
            if (m.Distance > MaxDistance || m.Distance >= Ratio * m.SecondDistance || skip.Contains(m.Target))
            {
                continue;
            }
            if (!byTarget.TryGetValue(m.Target, out var list))
            {
                byTarget[m.Target] = list = [];
            }
            list.Add(m);
        }
        var guided = new GuidedMatcher(keypoints, packed);
        var voted = byTarget.Where(p => p.Value.Count >= RivalVotes).Select(p => p.Key).ToList();
        var candidates = byTarget.Where(p => p.Value.Count >= MinVotes)
            .OrderByDescending(p => p.Value.Count)
            .Take(maxResults + ExtraCandidates);
        var outlines = new List<(Point2f[] Corners, int Votes)>();
        foreach (var (target, matches) in candidates)
        {
            // Votes from inside a page already found with many times as many votes are that page's features resembling
            // another one: they cannot make a second page there, and verifying them would cost a long hopeless search.
            var left = matches.Where(m => !outlines.Exists(o => o.Votes >= Dominance * matches.Count && Cv2.PointPolygonTest(o.Corners, keypoints[m.Query].Pt, false) >= 0)).ToList();
            if (left.Count >= MinVotes && Verify(target, left, keypoints, guided) is { } h)
            {
                found.Add(new Detection(target, h, voted.Where(v => v != target).ToList()));
                outlines.Add((PageQuad.Corners(h, _targets[target]).Select(c => new Point2f(c.X, c.Y)).ToArray(), matches.Count));
                if (found.Count == maxResults)
                {
                    break;
                }
            }
        }
        return found;
    }

    public void Dispose() => _orb.Dispose();

    private static double[,]? FirstFit(ImageTarget info, List<DescriptorMatch> matches, KeyPoint[] frameKeypoints)
    {
        if (matches.Count < MinVotes)
        {
            return null;
        }
        var from = matches.Select(m => info.Keypoints[m.Feature].Pt).ToList();
        var to = matches.Select(m => frameKeypoints[m.Query].Pt).ToList();
        var (h, inliers) = PointFit.Fit(from, to, ReprojectionThreshold, PointFit.ManyIterations);
        return h is null || inliers < MinInliers || inliers < MinInlierShare * matches.Count || !PageQuad.IsPlausible(h, info) ? null : h;
    }

    private double[,]? Verify(int target, List<DescriptorMatch> matches, KeyPoint[] frameKeypoints, GuidedMatcher guided)
    {
        var info = _targets[target];
        // The front view's features sit precisely; the squeezed views' only help once the page is turned far away.
        var front = matches.Where(m => info.Keypoints[m.Feature].View == TargetFeatureExtractor.FrontView).ToList();
        var h = FirstFit(info, front, frameKeypoints) ?? FirstFit(info, matches, frameKeypoints);
        if (h is null)
        {
            return null;
        }
        // Narrowing searches around the page's precisely placed features: the first pass reaches the parts of the page
        // the first fit got wrong, the later ones settle it.
        foreach (var radius in GuidedRadii)
        {
            var (near, seen) = guided.Match(info, h, radius);
            var (refit, refitInliers) = PointFit.Fit(near, seen, GuidedThreshold);
            if (refit is not null && refitInliers >= MinInliers && PageQuad.IsPlausible(refit, info))
            {
                h = refit;
            }
        }
        return h;
    }
}
