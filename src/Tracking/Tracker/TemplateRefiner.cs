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
    private const double MostlyShare = 0.5;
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

    // The coarse look: a quarter of the page's size, for the few pages in play.
    private const int CoarseSteps = 2;
    private const int ReducedPages = 24;
    private readonly Dictionary<(ImageTarget, int), (Mat Image, Point2f[] Points)> _reduced = [];
    private readonly Mat _smearedHalf = new();

    /// <summary>The refined homography, or null when the page could not be matched around the given one.</summary>
    /// <param name="onlySmeared">refine only a page the frame shows smeared, else give null</param>
    public double[,]? Refine(FramePyramid frame, ImageTarget target, double[,] targetToImage, bool onlySmeared = false)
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
        // frame rectified at the guess: sharp patches still find much of a smeared page, but pulled a few pixels off.
        // Only on a page mostly in view, as a small part of one tells too little of the smear.
        if (part is not { } seen || seen.Width * seen.Height < MostlyShare * page.Width * page.Height)
        {
            return onlySmeared ? null : Passes(frame, target, image, points, targetToImage);
        }
        Rectify(frame, target, image.Size(), targetToImage, 0);
        if (!_smear.Match(image, _rectified, seen, _smeared))
        {
            return onlySmeared ? null : Passes(frame, target, image, points, targetToImage) ?? CoarseToFine(frame, target, image, points, seen, targetToImage);
        }
        return (Passes(frame, target, _smeared, points, targetToImage) is { } placed ? Resettled(frame, target, image, points, seen, placed, onlySmeared) : null)
            ?? (onlySmeared ? null : Passes(frame, target, image, points, targetToImage))
            ?? CoarseToFine(frame, target, image, points, seen, targetToImage);
    }

    /// <summary>
    /// A guess well off the page (a detection's, tens of pixels out) rectifies a sharp frame into a doubled, blurred
    /// look that reads as a smear, and patches smeared for it do not settle on the sharp frame: where their last pass
    /// leaves the page depends on the frame's noise, and the page's tilt with it. So the smear is read again where the
    /// page was placed: a page sharp there is settled with its sharp patches; a smeared one keeps its place.
    /// </summary>
    private double[,]? Resettled(FramePyramid frame, ImageTarget target, Mat image, Point2f[] points, Rect part, double[,] placed, bool onlySmeared)
    {
        Rectify(frame, target, image.Size(), placed, 0);
        if (_smear.Match(image, _rectified, part, _smeared))
        {
            return placed;
        }
        return onlySmeared ? null : Passes(frame, target, image, points, placed) ?? placed;
    }

    /// <summary>
    /// A frame too smeared, or a guess on it too far off, for the page's own patches: the page is first placed at a
    /// quarter of its size, where the patches reach four times as far and a smear is a quarter as long; the smear is read
    /// off the frame rectified there, and the page's patches smeared alike settle it at half size, then at full size.
    /// Where the full size finds too few (a long smear leaves little for its patches), the half size's placing stands.
    /// </summary>
    private double[,]? CoarseToFine(FramePyramid frame, ImageTarget target, Mat image, Point2f[] points, Rect part, double[,] targetToImage)
    {
        var quarter = Reduced(target, image, CoarseSteps);
        if (Passes(frame, target, quarter.Image, quarter.Points, targetToImage, CoarseSteps) is not { } placed)
        {
            return null;
        }
        // On a sharp frame the page's own patches failing means the guess was wrong, not far: a wider look would
        // only find a look-alike part of the page or of its neighbour.
        Rectify(frame, target, image.Size(), placed, 0);
        if (!_smear.Match(image, _rectified, part, _smeared))
        {
            return null;
        }
        Cv2.PyrDown(_smeared, _smearedHalf);
        var closer = Passes(frame, target, _smearedHalf, Reduced(target, image, 1).Points, placed, 1);
        return closer is null ? null : Passes(frame, target, _smeared, points, closer) ?? closer;
    }

    /// <summary>The page halved <paramref name="steps"/> times and its corners there, kept for the few pages in play.</summary>
    private (Mat Image, Point2f[] Points) Reduced(ImageTarget target, Mat image, int steps)
    {
        if (!_reduced.TryGetValue((target, steps), out var reduced))
        {
            if (_reduced.Count >= 2 * ReducedPages)
            {
                ForgetReduced();
            }
            var small = new Mat();
            Cv2.PyrDown(image, small);
            for (var step = 1; step < steps; step++)
            {
                Cv2.PyrDown(small, small);
            }
            // Only patches whose search window fits on the page are kept: at this size the band the window cannot reach
            // is a good part of the page, and points there would count against the spread of those found.
            var reach = Search + Patch / 2 + 1;
            var inner = new Rect(reach, reach, small.Width - 2 * reach, small.Height - 2 * reach);
            _reduced[(target, steps)] = reduced = (small, inner.Width > 0 && inner.Height > 0 ? Pick(small, inner) : []);
        }
        return reduced;
    }

    private void ForgetReduced()
    {
        foreach (var (image, _) in _reduced.Values)
        {
            image.Dispose();
        }
        _reduced.Clear();
    }

    private double[,]? Passes(FramePyramid frame, ImageTarget target, Mat image, Point2f[] points, double[,] targetToImage, int steps = 0)
    {
        double[,]? result = null;
        for (var pass = 0; pass < 2; pass++)
        {
            if (Pass(frame, target, image, points, targetToImage, steps) is not { } refined)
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

    /// <param name="image">the page, halved <paramref name="steps"/> times, as the points are</param>
    private double[,]? Pass(FramePyramid frame, ImageTarget target, Mat image, Point2f[] points, double[,] targetToImage, int steps)
    {
        var grey = frame.Grey;
        // The page halved as a pyramid level is: its pixel i sits over the target's pixel 2^steps * i.
        var pageToImage = Mat3.Multiply(targetToImage, Mat3.Scale(1 << steps));
        var rectified = Rectify(frame, target, image.Size(), targetToImage, steps);
        var from = new List<Point2f>();
        var to = new List<Point2f>();
        var inView = new List<Point2f>();
        foreach (var p in points)
        {
            // Only the page's part in view can be judged; patches off the frame are neither for nor against.
            if (!Mat3.TryApply(pageToImage, p.X, p.Y, out var at) || at.X < 0 || at.Y < 0 || at.X > grey.Width - 1 || at.Y > grey.Height - 1)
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
        var refined = Mat3.Multiply(pageToImage, Mat3.Multiply(correction, Mat3.Scale(1.0 / (1 << steps))));
        return PageQuad.IsPlausible(refined, target) ? refined : null;
    }

    /// <summary>The frame warped onto the page's pixels, halved <paramref name="steps"/> times, into the kept rectified image.</summary>
    private Mat Rectify(FramePyramid frame, ImageTarget target, Size size, double[,] targetToImage, int steps)
    {
        // A close-up shows the page larger than the target's pixels: sampling the frame sparsely would alias, so the
        // page is taken from the pyramid level nearest its size.
        var scale = Math.Sqrt(PageQuad.Area(PageQuad.Corners(targetToImage, target)) / ((double)target.Width * target.Height)) * (1 << steps);
        var level = Math.Clamp((int)Math.Floor(Math.Log2(Math.Max(1, scale / 1.2))), 0, MaxLevel + steps);
        var source = frame.Level(level);
        var down = 1.0 / (1 << level);
        // A pyramid level's pixel i sits over the frame's pixel 2^level * i.
        using var h = Mat3.ToCv(Mat3.Multiply(Mat3.Scale(down), Mat3.Multiply(targetToImage, Mat3.Scale(1 << steps))));
        Cv2.WarpPerspective(source, _rectified, h, size, InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.All(0));
        return _rectified;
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
        ForgetReduced();
    }

    public void Dispose()
    {
        _images.Dispose();
        ForgetReduced();
        _rectified.Dispose();
        _smear.Dispose();
        _smeared.Dispose();
        _smearedHalf.Dispose();
    }
}
