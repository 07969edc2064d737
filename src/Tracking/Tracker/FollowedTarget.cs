using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// A target followed from frame to frame. Its points are matched against a fixed keyframe rather than the previous
/// frame, so a still page does not wander; the keyframe is renewed once the view has turned, scaled or slid enough
/// that the old one no longer looks like the page does now.
/// </summary>
internal sealed class FollowedTarget : IDisposable
{
    private const int Margin = 24;
    private const int MinPoints = 8;
    private const int GoodPoints = 15;
    private const float MaxLkError = 30;
    private const double FitThreshold = 1.5;
    private const double MaxScaleChange = 0.1;
    private const double MaxTurnRadians = 8 * Math.PI / 180;
    private const double MaxStretch = 1.12;
    private const double MinAliveShare = 0.6;
    private const float SlowPixels = 6;
    private const double SlowMaxError = 12;
    private const float JumpPixels = 50;
    private const float MaxPull = 30;

    private static readonly Size Window = new(15, 15);
    private static readonly TermCriteria Criteria = new(CriteriaTypes.Count | CriteriaTypes.Eps, 10, 0.03);

    private Keyframe? _keyframe;
    private Point2f[] _keyPoints = [];
    private Point2f[] _targetPoints = [];
    private double[,] _keyHomography;
    private double[,]? _previous;
    private float _motion;
    private float _keyMotion;
    private bool _refined;

    /// <param name="refined">the homography was just pulled onto the page in this frame, so the first keyframe need not do it again</param>
    public FollowedTarget(int index, ImageTarget target, double[,] homography, bool refined)
    {
        _refined = refined;
        Index = index;
        Target = target;
        Homography = homography;
        _keyHomography = homography;
    }

    public int Index { get; }

    public ImageTarget Target { get; }

    /// <summary>Target pixels to frame pixels.</summary>
    public double[,] Homography { get; private set; }

    public int Inliers { get; private set; }

    public bool Reliable => Inliers >= GoodPoints;

    public bool NeedsKeyframe { get; private set; } = true;

    /// <summary>Found and not yet followed into another frame: no keyframe taken so far.</summary>
    public bool IsNew => _keyframe is null;

    /// <summary>Follows the points into the new frame; false when the target is lost.</summary>
    public bool Follow(Mat grey)
    {
        if (_keyframe is null || _keyPoints.Length < MinPoints)
        {
            return false;
        }
        var predicted = Predicted();
        var guesses = _targetPoints.Select(p => ToPoint(Mat3.Apply(predicted, p.X, p.Y))).ToArray();
        // The guess is off by about as much as the page moved last frame; a slow page needs one pyramid level less,
        // and a sudden jerk shows as points that no longer look like the keyframe, which the full pyramid then catches.
        var motion = PageQuad.CornerShift(predicted, Homography, Target);
        var fit = _previous is not null && motion < SlowPixels ? Match(grey, guesses, 1) : null;
        if (fit is null || fit.Value.MeanError > SlowMaxError)
        {
            fit = Match(grey, guesses, 2);
        }
        if (fit is not { } found || IsImplausibleJump(found.Homography, found.Inliers, predicted))
        {
            return false;
        }
        _previous = Homography;
        Homography = found.Homography;
        Inliers = found.Inliers;
        _motion = motion;
        // A keyframe taken while the page smeared past holds the smear; once the page is steady a sharp one replaces it.
        var smearedKey = _keyMotion >= SlowPixels && motion < SlowPixels / 2;
        NeedsKeyframe = Inliers < MinAliveShare * _keyPoints.Length || smearedKey || ViewChanged();
        return true;
    }

    /// <summary>Where the page is in the next frame if it goes on moving as it did between the last two.</summary>
    private double[,] Predicted() => _previous is null ? Homography : Mat3.Multiply(Homography, Mat3.Multiply(Mat3.Invert(_previous), Homography));

    /// <summary>Where a page moving fast should be in this frame, from its motion between the last two; null when it moved slowly.</summary>
    public double[,]? Onward => _previous is not null && PageQuad.CornerShift(Homography, _previous, Target) >= SlowPixels ? Predicted() : null;

    /// <summary>The page followed on from where it was found again in this frame, its motion kept for the next guess.</summary>
    public FollowedTarget ContinuedAt(double[,] homography) => new(Index, Target, homography, refined: true) { _previous = Homography, _motion = _motion };

    /// <summary>
    /// A page moving fast is smeared along its path, and the smear turns as the path does: points matched against a
    /// keyframe smeared another way slide off. The page's own patches, smeared as this frame shows it, pull the follower
    /// back onto the page; a pull that would move it far found something else.
    /// </summary>
    public void PullOntoSmearedPage(FramePyramid frame, TemplateRefiner refiner)
    {
        if (_motion >= SlowPixels && refiner.Refine(frame, Target, Homography, onlySmeared: true) is { } pulled
            && PageQuad.CornerShift(pulled, Homography, Target) < MaxPull)
        {
            Homography = pulled;
        }
    }

    /// <summary>
    /// A fit far from where the page should be, held by a minority of the points, is the follower latching onto a
    /// look-alike page or the page's own repeated pattern after the phone jumped: the page is lost instead.
    /// </summary>
    private bool IsImplausibleJump(double[,] found, int inliers, double[,] predicted) =>
        inliers < MinAliveShare * _keyPoints.Length
        && PageQuad.CornerShift(found, predicted, Target) > JumpPixels;

    private (double[,] Homography, int Inliers, double MeanError)? Match(Mat grey, Point2f[] guesses, int levels)
    {
        var region = Region(_keyPoints.Concat(guesses), grey.Width, grey.Height);
        if (region.Width < Window.Width || region.Height < Window.Height)
        {
            return null;
        }
        var origin = new Point2f(region.X, region.Y);
        var from = _keyPoints.Select(p => p - origin).ToArray();
        var to = guesses.Select(p => p - origin).ToArray();
        using var keyRegion = new Mat(_keyframe!.Grey, region);
        using var frameRegion = new Mat(grey, region);
        Cv2.CalcOpticalFlowPyrLK(keyRegion, frameRegion, from, ref to, out var status, out var error, Window, levels, Criteria, OpticalFlowFlags.UseInitialFlow, 1e-4);
        var targetSide = new List<Point2f>();
        var frameSide = new List<Point2f>();
        double errors = 0;
        for (var i = 0; i < to.Length; i++)
        {
            var p = to[i];
            if (status[i] == 1 && error[i] < MaxLkError && p.X >= 0 && p.Y >= 0 && p.X < region.Width && p.Y < region.Height)
            {
                targetSide.Add(_targetPoints[i]);
                frameSide.Add(p + origin);
                errors += error[i];
            }
        }
        var (h, inliers) = PointFit.Fit(targetSide, frameSide, FitThreshold);
        if (h is null || inliers < MinPoints || !PageQuad.IsPlausible(h, Target))
        {
            return null;
        }
        return (h, inliers, errors / targetSide.Count);
    }

    /// <summary>Takes fresh points on the page as it is seen in this frame, after pulling the homography onto the page itself.</summary>
    public void TakeKeyframe(FramePyramid frame, Keyframe keyframe, int points, TemplateRefiner refiner)
    {
        if (!_refined)
        {
            Homography = refiner.Refine(frame, Target, Homography) ?? Homography;
        }
        _refined = false;
        var corners = PageQuad.Corners(Homography, Target);
        var grey = frame.Grey;
        var region = Region(corners.Select(ToPoint), grey.Width, grey.Height);
        if (region.Width < Window.Width || region.Height < Window.Height)
        {
            return;
        }
        using var mask = new Mat(region.Size, MatType.CV_8UC1, Scalar.All(0));
        Cv2.FillConvexPoly(mask, corners.Select(c => new Point(c.X - region.X, c.Y - region.Y)).ToArray(), Scalar.All(255));
        var area = Math.Max(PageQuad.Area(corners), 1);
        var spacing = Math.Clamp(Math.Sqrt(area / points) * 0.6, 5, 40);
        // Corners are picked at half resolution, a quarter of the work; the points are followed at full resolution anyway.
        using var view = new Mat(grey, region);
        using var half = new Mat();
        using var halfMask = new Mat();
        Cv2.PyrDown(view, half);
        Cv2.Resize(mask, halfMask, half.Size(), 0, 0, InterpolationFlags.Nearest);
        var found = Cv2.GoodFeaturesToTrack(half, points, 0.01, spacing / 2, halfMask, 3, false, 0.04)
            .Select(p => new Point2f(2 * p.X + region.X, 2 * p.Y + region.Y))
            .ToArray();
        var inverse = Mat3.Invert(Homography);
        _keyPoints = found;
        _targetPoints = found.Select(p => ToPoint(Mat3.Apply(inverse, p.X, p.Y))).ToArray();
        _keyHomography = Homography;
        _keyMotion = _motion;
        _keyframe?.Release();
        _keyframe = keyframe;
        _keyframe.Acquire();
        NeedsKeyframe = false;
    }

    public void Dispose()
    {
        _keyframe?.Release();
        _keyframe = null;
    }

    /// <summary>Whether the page's look has changed since the keyframe: scale, turn or stretch of the keyframe-to-frame map at the page centre.</summary>
    private bool ViewChanged()
    {
        var map = Mat3.Multiply(Homography, Mat3.Invert(_keyHomography));
        var centre = Mat3.Apply(_keyHomography, (Target.Width - 1) / 2.0, (Target.Height - 1) / 2.0);
        var c = Mat3.Apply(map, centre.X, centre.Y);
        var dx = Mat3.Apply(map, centre.X + 1, centre.Y) - c;
        var dy = Mat3.Apply(map, centre.X, centre.Y + 1) - c;
        double a = dx.X, b = dy.X, cc = dx.Y, d = dy.Y;
        var scale = Math.Sqrt(Math.Abs(a * d - b * cc));
        var turn = Math.Atan2(cc - b, a + d);
        var sum = a * a + b * b + cc * cc + d * d;
        var det = Math.Abs(a * d - b * cc);
        var root = Math.Sqrt(Math.Max(0, sum * sum / 4 - det * det));
        var stretch = Math.Sqrt((sum / 2 + root) / Math.Max(1e-12, sum / 2 - root));
        return Math.Abs(Math.Log(scale)) > MaxScaleChange || Math.Abs(turn) > MaxTurnRadians || stretch > MaxStretch;
    }

    private static Rect Region(IEnumerable<Point2f> points, int width, int height)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in points)
        {
            x0 = Math.Min(x0, p.X);
            y0 = Math.Min(y0, p.Y);
            x1 = Math.Max(x1, p.X);
            y1 = Math.Max(y1, p.Y);
        }
        var left = Math.Clamp((int)x0 - Margin, 0, width);
        var top = Math.Clamp((int)y0 - Margin, 0, height);
        var right = Math.Clamp((int)x1 + Margin, 0, width);
        var bottom = Math.Clamp((int)y1 + Margin, 0, height);
        return new Rect(left, top, right - left, bottom - top);
    }

    private static Point2f ToPoint(Vector2 v) => new(v.X, v.Y);
}
