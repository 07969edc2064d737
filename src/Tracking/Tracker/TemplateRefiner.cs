using OpenCvSharp;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// Pulls a homography onto the printed page itself: the frame is warped back into the target's pixels and the target's
/// corners are followed into that view. Used whenever the tracker takes new points, so that small errors do not pile up.
/// </summary>
internal sealed class TemplateRefiner : IDisposable
{
    private const int MaxCorners = 160;

    // Below this share of the page in view, the page-wide corners leave too few patches in a close-up to place it.
    private const double CloseUpShare = 0.5;
    private const double SmearShare = 0.9;
    private const int MinInliers = 12;
    private const double MinInlierShare = 0.3;

    // Patches that agree must spread over the page's part in view: a fit held by one region alone (the sharp middle of a
    // frame smeared by a fast move, one corner of the page) says nothing of where the rest of the page lies.
    private const double MinSpread = 0.4;
    private const int MaxLevel = 3;
    private const int Patch = PatchCorrelation.Patch;
    private const int Search = 10;

    // After a correction this small one pass has already landed; a larger one means the patches were partly off, so look again.
    private const float SettledPixels = 3;
    private const double MinScore = 0.6;

    private readonly Dictionary<ImageTarget, Point2f[]> _corners = [];

    // Room for the pages followed at once by default and a few being detected, so a followed page is not decoded again each time.
    private readonly DecodedTargetImages _images = new(24);

    // Written over at every pass rather than made anew: the rectified page alone is the size of the target image.
    private readonly Mat _rectified = new();
    private readonly PatchCorrelation _correlation = new(Search);
    private readonly SmearMatch _smear = new();
    private readonly Mat _smeared = new();

    /// <summary>The refined homography, or null when the page could not be matched around the given one.</summary>
    public double[,]? Refine(FramePyramid frame, ImageTarget target, double[,] targetToImage)
    {
        var image = _images.Of(target);
        var page = new Rect(0, 0, target.Width, target.Height);
        var part = PartInView(frame.Grey, targetToImage, page);
        var points = PointsFor(target, image, page, part);
        if (points.Length < 12)
        {
            return null;
        }
        // A page smeared by the phone's motion is matched with its own patches smeared alike, the smear read off the
        // frame rectified at the first try; only on a page nearly whole in view, as part of one tells too little of the
        // smear, and a wrong smear lets a follower slide.
        return Passes(frame, target, image, points, targetToImage)
            ?? (part is { } seen && seen.Width * seen.Height >= SmearShare * page.Width * page.Height && _smear.Match(image, _rectified, seen, _smeared)
                ? Passes(frame, target, _smeared, points, targetToImage)
                : null);
    }

    private double[,]? Passes(FramePyramid frame, ImageTarget target, Mat image, Point2f[] points, double[,] targetToImage)
    {
        double[,]? result = null;
        for (var pass = 0; pass < 2; pass++)
        {
            if (Pass(frame, target, image, points, targetToImage) is not { } refined)
            {
                break;
            }
            var shift = PageQuad.CornerShift(refined, targetToImage, target);
            targetToImage = result = refined;
            if (shift < SettledPixels)
            {
                break;
            }
        }
        return result;
    }

    private double[,]? Pass(FramePyramid frame, ImageTarget target, Mat image, Point2f[] points, double[,] targetToImage)
    {
        var grey = frame.Grey;
        // A close-up shows the page larger than the target's pixels: sampling the frame sparsely would alias, so the
        // page is taken from the pyramid level nearest its size.
        var scale = Math.Sqrt(PageQuad.Area(PageQuad.Corners(targetToImage, target)) / ((double)target.Width * target.Height));
        var level = Math.Clamp((int)Math.Floor(Math.Log2(Math.Max(1, scale / 1.2))), 0, MaxLevel);
        var source = frame.Level(level);
        var down = 1.0 / (1 << level);
        // A pyramid level's pixel i sits over the frame's pixel 2^level * i.
        using var h = Mat3.ToCv(Mat3.Multiply(Mat3.Scale(down), targetToImage));
        var rectified = _rectified;
        Cv2.WarpPerspective(source, rectified, h, new Size(target.Width, target.Height), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.All(0));
        var from = new List<Point2f>();
        var to = new List<Point2f>();
        var inView = new List<Point2f>();
        foreach (var p in points)
        {
            // Only the page's part in view can be judged; patches off the frame are neither for nor against.
            if (!Mat3.TryApply(targetToImage, p.X, p.Y, out var at) || at.X < 0 || at.Y < 0 || at.X > grey.Width - 1 || at.Y > grey.Height - 1)
            {
                continue;
            }
            inView.Add(p);
            if (Locate(image, rectified, p) is { } found)
            {
                from.Add(p);
                to.Add(found);
            }
        }
        var (correction, inliers) = PointFit.FitKeeping(from, to, 1.5);
        if (correction is null || inliers.Count < MinInliers || inliers.Count < MinInlierShare * inView.Count
            || HullArea(inliers.Select(i => from[i])) < MinSpread * HullArea(inView))
        {
            return null;
        }
        var refined = Mat3.Multiply(targetToImage, correction);
        return PageQuad.IsPlausible(refined, target) ? refined : null;
    }

    /// <summary>
    /// Where the patch of the page around a point shows in the rectified view, by normalised cross-correlation, which
    /// ignores a patch's brightness and contrast: ink, shadow and light falloff do not pull it off.
    /// </summary>
    private Point2f? Locate(Mat page, Mat rectified, Point2f point)
    {
        var x = (int)Math.Round(point.X) - Patch / 2;
        var y = (int)Math.Round(point.Y) - Patch / 2;
        if (x - Search < 0 || y - Search < 0 || x + Patch + Search > page.Width || y + Patch + Search > page.Height
            || !_correlation.Match(page, x, y, rectified))
        {
            return null;
        }
        var scores = _correlation.Scores;
        var side = _correlation.Offsets;
        var at = 0;
        for (var i = 1; i < scores.Length; i++)
        {
            if (scores[i] > scores[at])
            {
                at = i;
            }
        }
        var (ax, ay) = (at % side, at / side);
        var best = scores[at];
        if (best < MinScore || ax == 0 || ay == 0 || ax == side - 1 || ay == side - 1)
        {
            return null;
        }
        var dx = Peak(scores[at - 1], best, scores[at + 1]);
        var dy = Peak(scores[at - side], best, scores[at + side]);
        return new Point2f((float)(point.X + ax - Search + dx), (float)(point.Y + ay - Search + dy));
    }

    /// <summary>Area of the convex hull of some points.</summary>
    private static double HullArea(IEnumerable<Point2f> points)
    {
        var array = points.ToArray();
        return array.Length < 3 ? 0 : Cv2.ContourArea(Cv2.ConvexHull(array));
    }

    /// <summary>Sub-pixel offset of a peak from the parabola through three samples.</summary>
    private static double Peak(double left, double centre, double right)
    {
        var curvature = left - 2 * centre + right;
        return curvature < 0 ? Math.Clamp(0.5 * (left - right) / curvature, -0.5, 0.5) : 0;
    }

    /// <summary>
    /// The page's corners to judge it by: picked over the whole page once, or, in a close-up that shows only part of it,
    /// over that part with spacing to its size, so a page seen at five times its stored size still gets as many patches.
    /// </summary>
    private Point2f[] PointsFor(ImageTarget target, Mat image, Rect page, Rect? inView)
    {
        if (inView is not { } part || part.Width * part.Height > CloseUpShare * page.Width * page.Height)
        {
            if (!_corners.TryGetValue(target, out var corners))
            {
                _corners[target] = corners = Pick(image, page);
            }
            return corners;
        }
        return part.Width < 2 * (Patch + Search) || part.Height < 2 * (Patch + Search) ? [] : Pick(image, part);
    }

    /// <summary>The box of page pixels under the frame; null when part of the frame looks beyond the page's horizon.</summary>
    private static Rect? PartInView(Mat grey, double[,] targetToImage, Rect page)
    {
        var imageToTarget = Mat3.Invert(targetToImage);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (x, y) in new[] { (0, 0), (grey.Width - 1, 0), (grey.Width - 1, grey.Height - 1), (0, grey.Height - 1) })
        {
            if (!Mat3.TryApply(imageToTarget, x, y, out var p))
            {
                return null;
            }
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X);
            y1 = Math.Max(y1, p.Y);
        }
        var left = Math.Clamp((int)Math.Floor(x0), 0, page.Width);
        var top = Math.Clamp((int)Math.Floor(y0), 0, page.Height);
        var right = Math.Clamp((int)Math.Ceiling(x1) + 1, 0, page.Width);
        var bottom = Math.Clamp((int)Math.Ceiling(y1) + 1, 0, page.Height);
        return new Rect(left, top, right - left, bottom - top);
    }

    private static Point2f[] Pick(Mat image, Rect window)
    {
        using var part = new Mat(image, window);
        var minDistance = Math.Max(3, Math.Max(window.Width, window.Height) / 50.0);
        return Cv2.GoodFeaturesToTrack(part, MaxCorners, 0.01, minDistance, null!, 5, false, 0.04)
            .Select(p => new Point2f(p.X + window.X, p.Y + window.Y))
            .ToArray();
    }

    /// <summary>Forgets the targets' corners and lets go of their decoded images, as when the loaded targets change.</summary>
    public void Clear()
    {
        _corners.Clear();
        _images.Clear();
    }

    public void Dispose()
    {
        _images.Dispose();
        _rectified.Dispose();
        _smear.Dispose();
        _smeared.Dispose();
    }
}
