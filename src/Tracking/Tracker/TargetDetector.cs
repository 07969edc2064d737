using System.Numerics;
using System.Runtime.InteropServices;
using OpenCvSharp;
using Trailbook.Tracking.Geometry;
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
    private const double MinInlierShare = 0.15;
    private const double ReprojectionThreshold = 5;
    private const double CloseUpScale = 1.5;
    private const int ExtraCandidates = 4;
    private const double GuidedThreshold = 3;
    private static readonly float[] GuidedRadii = [24, 12, 6];

    private readonly ORB _orb = ORB.Create(2000, 1.25f, 9, 31, 0, 2, ORBScoreType.Harris, 31, 15);

    // About three levels of the frame's pyramid down (1.25^-3.1), where a close-up's page meets the stored features;
    // an exact half is also the cheapest reduction to make.
    private const double NearReduction = 0.5;
    private readonly ORB _nearOrb = ORB.Create(300, 1.25f, 6, 16, 0, 2, ORBScoreType.Harris, 31, 15);
    private readonly Mat _reduced = new();
    private bool _nearTurn;

    // Kept from frame to frame, so that a detection allocates little beyond what OpenCV hands back.
    private readonly Mat _descriptors = new();
    private readonly Mat _freeArea = new();
    private readonly GuidedMatcher _guided = new();
    private readonly List<DescriptorMatch> _matches = [];
    private readonly List<DescriptorMatch> _accepted = [];
    private byte[] _packed = [];
    private int[] _votes = [];
    private IReadOnlyList<ImageTarget> _targets = [];
    private DescriptorIndex _index = new([]);

    public void SetTargets(IReadOnlyList<ImageTarget> targets)
    {
        _targets = targets;
        _index = new DescriptorIndex(targets);
        _votes = new int[targets.Count];
    }

    /// <param name="followed">outlines of the pages already followed: detection spends its features on the rest of the frame</param>
    /// <param name="skip">targets already followed</param>
    public List<Detection> Detect(Mat grey, IReadOnlyList<Vector2[]> followed, IReadOnlySet<int> skip, int maxResults)
    {
        if (_index.Count == 0 || maxResults <= 0)
        {
            return [];
        }
        var found = Search(Features(grey, followed), grey, skip, maxResults, out var hopeful);
        // A close-up matches the stored features only on the frame's coarsest levels, where ORB's 31 px margin leaves
        // little of each level (45x18 px of level 8 at 640x480); a second look on the frame reduced to half, with a
        // 16 px margin, sees the whole of it. Only where the first look had candidates but found nothing, and on every
        // other such frame: a frame with no page would pay for it too.
        if (found.Count == 0 && hopeful && followed.Count == 0 && (_nearTurn = !_nearTurn))
        {
            found = Search(NearFeatures(grey), grey, skip, maxResults, out _);
        }
        return found;
    }

    private KeyPoint[] Features(Mat grey, IReadOnlyList<Vector2[]> followed)
    {
        _orb.DetectAndCompute(grey, followed.Count == 0 ? null! : FreeArea(grey, followed), out var keypoints, _descriptors);
        return keypoints;
    }

    /// <summary>Features of the frame reduced by <see cref="NearReduction"/>, placed back in the frame's pixels.</summary>
    private KeyPoint[] NearFeatures(Mat grey)
    {
        Cv2.Resize(grey, _reduced, new Size(), NearReduction, NearReduction, InterpolationFlags.Area);
        _nearOrb.DetectAndCompute(_reduced, null!, out var keypoints, _descriptors);
        var grow = (float)(1 / NearReduction);
        return keypoints.Select(k => new KeyPoint(
            new Point2f((k.Pt.X + 0.5f) * grow - 0.5f, (k.Pt.Y + 0.5f) * grow - 0.5f), k.Size * grow, k.Angle, k.Response, k.Octave, k.ClassId)).ToArray();
    }

    /// <param name="hopeful">some target had votes enough to be verified</param>
    private List<Detection> Search(KeyPoint[] keypoints, Mat grey, IReadOnlySet<int> skip, int maxResults, out bool hopeful)
    {
        var found = new List<Detection>();
        hopeful = false;
        if (keypoints.Length == 0)
        {
            return found;
        }
        var packed = Packed(keypoints.Length);
        _index.Query(packed, keypoints.Length, _matches);
        Vote(skip);
        _guided.Reset(keypoints, packed, grey.Width, grey.Height);
        var voted = Enumerable.Range(0, _votes.Length).Where(t => _votes[t] >= RivalVotes).ToList();
        var candidates = voted.Where(t => _votes[t] >= MinVotes)
            .OrderByDescending(t => _votes[t])
            .Take(maxResults + ExtraCandidates)
            .ToList();
        hopeful = candidates.Count > 0;
        var outlines = new List<(Point2f[] Corners, int Votes)>();
        foreach (var target in candidates)
        {
            // Votes from inside a page already found with many times as many votes are that page's features resembling
            // another one: they cannot make a second page there, and verifying them would cost a long hopeless search.
            var votes = _votes[target];
            var left = _accepted.Where(m => m.Target == target
                && !outlines.Exists(o => o.Votes >= Dominance * votes && Cv2.PointPolygonTest(o.Corners, keypoints[m.Query].Pt, false) >= 0)).ToList();
            if (left.Count >= MinVotes && Verify(target, left, keypoints) is { } h)
            {
                found.Add(new Detection(target, h, voted.Where(v => v != target).ToList()));
                outlines.Add((PageQuad.Corners(h, _targets[target]).Select(c => new Point2f(c.X, c.Y)).ToArray(), votes));
                if (found.Count == maxResults)
                {
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>The frame outside the given outlines, drawn into a mask kept from frame to frame.</summary>
    private Mat FreeArea(Mat grey, IReadOnlyList<Vector2[]> outlines)
    {
        _freeArea.Create(grey.Size(), MatType.CV_8UC1);
        _freeArea.SetTo(Scalar.All(255));
        foreach (var corners in outlines)
        {
            Cv2.FillConvexPoly(_freeArea, corners.Select(c => new Point(c.X, c.Y)).ToArray(), Scalar.All(0));
        }
        return _freeArea;
    }

    /// <summary>The frame's descriptors, packed row after row, in a buffer that grows but is not made anew each frame.</summary>
    private byte[] Packed(int count)
    {
        var bytes = count * ImageTarget.DescriptorBytes;
        if (_packed.Length < bytes)
        {
            _packed = new byte[bytes];
        }
        Marshal.Copy(_descriptors.Data, _packed, 0, bytes);
        return _packed;
    }

    /// <summary>The matches close enough and clearly better than their runner-up on the same page, and the votes they give each target not yet followed.</summary>
    private void Vote(IReadOnlySet<int> skip)
    {
        _accepted.Clear();
        Array.Clear(_votes);
        foreach (var m in _matches)
        {
            if (m.Distance <= MaxDistance && m.Distance < Ratio * m.SecondDistance && !skip.Contains(m.Target))
            {
                _accepted.Add(m);
                _votes[m.Target]++;
            }
        }
    }

    public void Dispose()
    {
        _orb.Dispose();
        _nearOrb.Dispose();
        _reduced.Dispose();
        _descriptors.Dispose();
        _freeArea.Dispose();
    }

    private static double[,]? FirstFit(ImageTarget info, List<DescriptorMatch> matches, KeyPoint[] frameKeypoints)
    {
        if (matches.Count < MinVotes)
        {
            return null;
        }
        var from = matches.Select(m => info.Keypoints[m.Feature].Pt).ToList();
        var to = matches.Select(m => frameKeypoints[m.Query].Pt).ToList();
        // Matches on a frame with no page in it agree on nothing, and plain RANSAC spends its every iteration finding
        // that out (some 20 ms a candidate); OpenCV's USAC, which drops a hopeless model after a few points, settles it
        // in a fraction of a millisecond. Its fit sits less well on the page than plain RANSAC's, which makes the fit kept.
        var (gate, gateInliers) = PointFit.Fit(from, to, ReprojectionThreshold, PointFit.ManyIterations, HomographyMethods.USAC_DEFAULT);
        if (gate is null || gateInliers < MinInliers)
        {
            return null;
        }
        var (h, inliers) = PointFit.Fit(from, to, ReprojectionThreshold, PointFit.ManyIterations);
        if (Accepted(h, inliers, matches.Count, info))
        {
            return h;
        }
        // A close-up's matches bunch in the part in view, and a homography fitted there can tip the rest of the page over
        // (not convex, a side collapsed); an affine map holds it flat until the guided refits reach further. Only for a
        // page shown larger than stored: on a smeared frame of a page at its usual size it fitted smears of other parts.
        var (affine, affineInliers) = PointFit.FitAffine(from, to, ReprojectionThreshold);
        return affine is not null && PageScale(affine, info) >= CloseUpScale && Accepted(affine, affineInliers, matches.Count, info) ? affine : null;
    }

    /// <summary>How much the homography enlarges the page's stored pixels about the page's middle, on average over directions.</summary>
    private static double PageScale(double[,] h, ImageTarget info)
    {
        var (x, y) = (info.Width / 2f, info.Height / 2f);
        var middle = Mat3.Apply(h, x, y);
        var (a, b) = (Mat3.Apply(h, x + 1, y) - middle, Mat3.Apply(h, x, y + 1) - middle);
        return Math.Sqrt(Math.Abs(a.X * b.Y - a.Y * b.X));
    }

    private static bool Accepted(double[,]? h, int inliers, int matches, ImageTarget info) =>
        h is not null && inliers >= MinInliers && inliers >= MinInlierShare * matches && PageQuad.IsPlausible(h, info);

    private double[,]? Verify(int target, List<DescriptorMatch> matches, KeyPoint[] frameKeypoints)
    {
        var info = _targets[target];
        // The front view's features sit precisely; the squeezed views' only help once the page is turned far away, the
        // fine levels' once it is seen close up.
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
            var (near, seen) = _guided.Match(info, h, radius);
            var (refit, refitInliers) = PointFit.Fit(near, seen, GuidedThreshold);
            if (refit is not null && refitInliers >= MinInliers && PageQuad.IsPlausible(refit, info))
            {
                h = refit;
            }
        }
        return h;
    }
}
