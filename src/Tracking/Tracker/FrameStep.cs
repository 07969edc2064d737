using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tracking.Tracker;

/// <summary>
/// The tracker's work on one frame, in order: follow the targets already followed, look for new ones when it is time,
/// renew keyframes that have gone stale, then poses; targets that were lost keep their pose through the device's odometry.
/// </summary>
internal sealed class FrameStep
{
    private const double AnchorShare = 0.95;
    private const float SteadyPixels = 4;
    private const double ReacquireShare = 0.9;
    private const double CloseUpFrameShare = 0.4;
    private const double DetectShare = 0.35;
    private const float ReacquireCorrection = 30;

    private readonly CameraFrame _frame;
    private readonly Keyframe _keyframe;
    private readonly FramePyramid _pyramid;
    private readonly Mat _grey;
    private readonly IReadOnlyList<ImageTarget> _targets;
    private readonly Dictionary<int, TargetState> _states;
    private readonly TrackerOptions _options;
    private readonly TargetDetector _detector;
    private readonly TemplateRefiner _refiner;
    private readonly PageIdentity _identity;

    /// <param name="grey">the frame's grey image, which targets renewing their keyframe in this frame take up</param>
    /// <param name="pyramid">the frame's levels, started on that image</param>
    public FrameStep(CameraFrame frame, Keyframe grey, FramePyramid pyramid, IReadOnlyList<ImageTarget> targets, Dictionary<int, TargetState> states,
        TrackerOptions options, TargetDetector detector, TemplateRefiner refiner, PageIdentity identity)
    {
        _frame = frame;
        _keyframe = grey;
        _pyramid = pyramid;
        _grey = grey.Grey;
        _targets = targets;
        _states = states;
        _options = options;
        _detector = detector;
        _refiner = refiner;
        _identity = identity;
    }

    public TrackingResults Run(long frameIndex)
    {
        FollowKnown();
        var followed = _states.Values.Count(s => s.Followed is not null);
        if (followed < _options.MaxSimultaneousTargets && (followed == 0 || frameIndex % _options.DetectionInterval == 0))
        {
            DetectNew(followed);
        }
        RenewKeyframes();
        UpdatePoses();
        return Results();
    }

    private void FollowKnown()
    {
        foreach (var (index, state) in _states.ToList())
        {
            if (state.Followed is { } followed && followed.Follow(_grey))
            {
                followed.PullOntoSmearedPage(_pyramid, _refiner);
                state.Status = followed.Reliable ? TrackableStatus.Tracked : TrackableStatus.Limited;
                continue;
            }
            if (state.Followed is { } lost && CaughtUp(lost) is { } caught)
            {
                lost.Dispose();
                state.Followed = caught;
                state.Status = TrackableStatus.Tracked;
                continue;
            }
            state.Followed?.Dispose();
            state.Followed = null;
            if (_frame.WorldFromCamera is { } worldFromCamera && state.WorldFromTarget is { } worldFromTarget)
            {
                state.Status = TrackableStatus.ExtendedTracked;
                state.CameraFromTarget = worldFromCamera.Inverse() * worldFromTarget;
                state.Corners = PoseSolver.Project(state.CameraFromTarget, _targets[index], _frame.Intrinsics);
                Reacquire(index, state);
            }
            else
            {
                _states.Remove(index);
            }
        }
    }

    /// <summary>
    /// A page the follower lost while it moved fast (its points smeared past their reach, or latched onto the page's own
    /// repeats as the smear turned) is looked for where its motion carries it, with the page's own patches, before it
    /// counts as lost; what is found there must be this page and lie near where the motion says.
    /// </summary>
    private FollowedTarget? CaughtUp(FollowedTarget lost)
    {
        var target = lost.Target;
        return lost.Onward is { } onward && WellInView(PageQuad.Corners(onward, target), DetectShare)
            && _refiner.Refine(_pyramid, target, onward) is { } found
            && PageQuad.CornerShift(found, onward, target) < ReacquireCorrection
            && _identity.IsBest(_grey, target, found, _targets.Where(t => t != target && Alike(t, target)))
                ? lost.ContinuedAt(found)
                : null;
    }

    /// <summary>
    /// A page coming back into view where its kept pose says is matched right there, before detection would find it:
    /// that works on blurred frames of a phone still moving, where features fail.
    /// </summary>
    private void Reacquire(int index, TargetState state)
    {
        if (!WellInView(state.Corners, ReacquireShare))
        {
            return;
        }
        var target = _targets[index];
        var predicted = Mat3.Multiply(
            Mat3.FromPlane(state.CameraFromTarget.ToMatrix(), _frame.Intrinsics.ToMatrix()),
            Mat3.PixelToTarget(target.Width, target.Height, target.WidthMetres, target.HeightMetres));
        // The kept pose says where the page is; a refinement that moves it far found something else (a blurred frame, a look-alike).
        if (_refiner.Refine(_pyramid, target, predicted) is { } found
            && PageQuad.CornerShift(found, predicted, target) < ReacquireCorrection
            && _identity.IsBest(_grey, target, found, _targets.Where(t => t != target && Alike(t, target))))
        {
            state.Followed = new FollowedTarget(index, target, found, refined: true);
            state.Status = TrackableStatus.Detected;
        }
    }

    /// <summary>
    /// Enough of the page in view to show its content (at least the given share of it), or a close-up whose part in view
    /// fills much of the frame; a neighbour glimpsed at the edge of the picture is not reported.
    /// </summary>
    private bool WellInView(Vector2[] corners, double share)
    {
        var visible = PageQuad.VisibleShare(corners, _frame.Width, _frame.Height);
        return visible >= share || visible * PageQuad.Area(corners) >= CloseUpFrameShare * _frame.Width * _frame.Height;
    }

    /// <summary>Pages of about the same shape, which could lie where another one is expected.</summary>
    private static bool Alike(ImageTarget a, ImageTarget b) => Math.Abs(Math.Log(a.WidthMetres / a.HeightMetres * b.HeightMetres / b.WidthMetres)) < 0.1;

    private void DetectNew(int followed)
    {
        var outlines = _states.Values.Where(s => s.Followed is not null).Select(s => PageQuad.Corners(s.Followed!.Homography, s.Followed.Target)).ToList();
        var skip = _states.Where(s => s.Value.Followed is not null).Select(s => s.Key).ToHashSet();
        foreach (var detection in _detector.Detect(_grey, outlines, skip, _options.MaxSimultaneousTargets - followed))
        {
            // Feature matches can agree on a wrong outline (repeated shapes, a page mostly coloured over); the page's
            // own patches must then be found where the outline puts them, or the detection is not believed.
            var target = _targets[detection.Target];
            if (_refiner.Refine(_pyramid, target, detection.Homography) is not { } confirmed
                || !WellInView(PageQuad.Corners(confirmed, target), DetectShare)
                || !_identity.IsBest(_grey, target, confirmed, detection.Rivals.Concat(_states.Keys).Distinct().Select(i => _targets[i])))
            {
                continue;
            }
            if (!_states.TryGetValue(detection.Target, out var state))
            {
                _states[detection.Target] = state = new TargetState();
            }
            state.Followed = new FollowedTarget(detection.Target, target, confirmed, refined: true);
            state.Status = TrackableStatus.Detected;
        }
    }

    private void RenewKeyframes()
    {
        var followed = _states.Values.Where(s => s.Followed is not null).Select(s => s.Followed!).ToList();
        var budget = followed.Count == 0 ? 0 : Math.Clamp(_options.PointBudget / followed.Count, 30, 120);
        foreach (var target in followed.Where(f => f.NeedsKeyframe))
        {
            // A page found in this very frame had its identity settled then, against the pages the frame voted for.
            var found = target.IsNew;
            target.TakeKeyframe(_pyramid, _keyframe, budget, _refiner);
            // A follower that slid onto a look-alike shows it here, where the view has changed enough to need new points.
            if (!found && _identity.IsOutscored(_grey, target.Target, target.Homography, _targets.Where(t => Alike(t, target.Target))))
            {
                var state = _states[target.Index];
                state.Followed = null;
                target.Dispose();
                state.Status = TrackableStatus.NoPose;
                _states.Remove(target.Index);
            }
        }
    }

    private void UpdatePoses()
    {
        foreach (var state in _states.Values)
        {
            if (state.Followed is not { } followed)
            {
                continue;
            }
            var corners = PageQuad.Corners(followed.Homography, followed.Target);
            var steady = state.Corners.Length == 4 && corners.Zip(state.Corners).Max(c => Vector2.Distance(c.First, c.Second)) < SteadyPixels;
            state.Corners = corners;
            state.CameraFromTarget = PoseSolver.FromHomography(followed.Homography, followed.Target, _frame.Intrinsics);
            if (_frame.WorldFromCamera is not { } worldFromCamera)
            {
                state.WorldFromTarget = null;
            }
            else if (state.WorldFromTarget is null || (steady && followed.Reliable && PageQuad.VisibleShare(corners, _frame.Width, _frame.Height) >= AnchorShare))
            {
                // The pose kept for when the page leaves comes from a sharp, whole view: blur and a page half out of view give loose ones.
                state.WorldFromTarget = worldFromCamera * state.CameraFromTarget;
            }
        }
    }

    private TrackingResults Results()
    {
        var results = _states
            .OrderBy(s => s.Key)
            .Select(s => new TargetResult(_targets[s.Key].Name, s.Value.Status, s.Value.CameraFromTarget, s.Value.Corners,
                _targets[s.Key].WidthMetres, _targets[s.Key].HeightMetres))
            .ToList();
        return new TrackingResults(_frame.Timestamp, results);
    }
}
