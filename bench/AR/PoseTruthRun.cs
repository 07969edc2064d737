using System.Numerics;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.AR;

/// <summary>
/// A printed A4 page on a <see cref="TrackedPageDesk"/>, visited twice: the phone cut from bare desk to views of the page
/// again and again, where the page's corners as the AR view draws them on the first frame it is found are scored against
/// where the desk's truth puts them; and the phone walked round the page at 0.5 m/s, looking at it, where the drawn
/// camera is scored against the measured one in frames of the phone's travel.
/// </summary>
internal sealed class PoseTruthRun
{
    private const float WalkMetresPerSecond = 0.5f;
    private const float WalkRadius = 0.3f;
    private const float WalkHeight = 0.3f;
    private const int WalkSettle = 30;
    private const int WalkFrames = 150;
    private const int AwayFrames = 6;
    private const int ViewFrames = 10;

    public static readonly Lazy<PoseTruthRun> Shared = new(() => new PoseTruthRun());

    private readonly TrackedPageDesk _run;
    private Matrix4x4? _measured;

    private PoseTruthRun()
    {
        _run = new TrackedPageDesk("truth_page", 57);
        try
        {
            (FirstFrameContentPixels, FirstFrameTrackerPixels) = CutsToThePage();
            WalkLagFrames = WalkRoundThePage();
        }
        finally
        {
            _run.Dispose();
        }
    }

    /// <summary>The worst cut's mean corner distance, drawn against true, on the first frame the page is found.</summary>
    public double FirstFrameContentPixels { get; }

    /// <summary>The same for the tracker's own measurement of that frame.</summary>
    public double FirstFrameTrackerPixels { get; }

    /// <summary>The mean distance of the drawn camera from the measured one, in frames of the walk.</summary>
    public double WalkLagFrames { get; }

    /// <summary>Views of the page a visitor might cut to: straight down, from the side, from further back, turned in the hand.</summary>
    private static readonly Action<DevicePose>[] Views =
    [
        pose => pose.LayFlatOver(Vector3.Zero, 0.3f),
        pose => { pose.Position = new Vector3(0.12f, 0.3f, -0.1f); pose.LookAt(Vector3.Zero); },
        pose => { pose.Position = new Vector3(-0.05f, 0.35f, -0.25f); pose.LookAt(Vector3.Zero); },
        pose => { pose.LayFlatOver(Vector3.Zero, 0.28f); pose.Turn(0, 0, 35); },
        pose => { pose.Position = new Vector3(-0.15f, 0.25f, 0.05f); pose.LookAt(Vector3.Zero); },
    ];

    private (double Drawn, double Measured) CutsToThePage()
    {
        var (drawn, measured) = (0.0, 0.0);
        foreach (var view in Views)
        {
            _run.Desk.Device.LayFlatOver(new Vector3(1.2f, 0, 0), 0.3f);
            _run.Desk.HoldStill();
            for (var i = 0; i < AwayFrames; i++)
            {
                Step();
            }
            view(_run.Desk.Device);
            _run.Desk.HoldStill();
            var scored = false;
            for (var i = 0; i < ViewFrames && !scored; i++)
            {
                var truth = _run.Desk.Truth(_run.PageName).Corners;
                Step();
                if (TrackableStatusRules.IsFoundWide(_run.Page.CurrentStatus) && _measured is { } pose)
                {
                    drawn = Math.Max(drawn, MeanDistance(Drawn(), truth));
                    measured = Math.Max(measured, MeanDistance(Project(pose), truth));
                    scored = true;
                }
            }
            if (!scored)
            {
                throw new InvalidOperationException($"the tracker did not find the page within {ViewFrames} frames of a cut: the figure would score nothing");
            }
        }
        return (drawn, measured);
    }

    private double WalkRoundThePage()
    {
        var perFrame = WalkMetresPerSecond / 30f;
        var lags = new List<double>();
        for (var i = 0; i < WalkSettle + WalkFrames; i++)
        {
            var angle = i * perFrame / WalkRadius;
            _run.Desk.Device.Position = new Vector3(WalkRadius * MathF.Sin(angle), WalkHeight, -WalkRadius * MathF.Cos(angle));
            _run.Desk.Device.LookAt(Vector3.Zero);
            if (i == 0)
            {
                _run.Desk.HoldStill();
            }
            Step();
            if (_measured is not { } pose || !TrackableStatusRules.IsFoundWide(_run.Page.CurrentStatus))
            {
                throw new InvalidOperationException($"the tracker lost the page on the walk at frame {i}: the figure would measure nothing");
            }
            if (i >= WalkSettle && Matrix4x4.Invert(pose, out var measuredCamera))
            {
                lags.Add(Vector3.Distance(measuredCamera.Translation, _run.Camera.Transform.Position) / perFrame);
            }
        }
        return lags.Average();
    }

    /// <summary>One frame of the desk, keeping the tracker's measured pose of it.</summary>
    private void Step() =>
        _measured = _run.Step() is { Status: not TrackableStatus.NoPose } result ? result.CameraFromTargetYUp.ToMatrix() : null;

    /// <summary>The page's corners as the AR view draws them: the page's world pose seen from the camera's.</summary>
    private Vector2[] Drawn()
    {
        var camera = Matrix4x4.CreateFromQuaternion(_run.Camera.Transform.Rotation) * Matrix4x4.CreateTranslation(_run.Camera.Transform.Position);
        var page = Matrix4x4.CreateFromQuaternion(_run.Page.Transform.Rotation) * Matrix4x4.CreateTranslation(_run.Page.Transform.Position);
        Matrix4x4.Invert(camera, out var worldToCamera);
        return Project(page * worldToCamera);
    }

    /// <summary>The page's corners in the picture for a page-to-camera pose in the engine's y-up frames.</summary>
    private Vector2[] Project(Matrix4x4 pageToCamera) =>
        TargetGeometry.CornerUvs
            .Select(uv => YUpConvention.TargetPointToYUp(TargetGeometry.PointFromUv(uv, TrackedPageDesk.PageWidth, _run.PageHeight)))
            .Select(local => YUpConvention.CameraPointToYUp(Vector3.Transform(local, pageToCamera)))
            .Select(point => _run.Desk.Intrinsics.Project(point) ?? OffScreen)
            .ToArray();

    /// <summary>A corner behind the camera: content not on screen at all scores about a picture's diagonal.</summary>
    private static readonly Vector2 OffScreen = new(-1e4f);

    private double MeanDistance(Vector2[] a, Vector2[] b)
    {
        var diagonal = Math.Sqrt(_run.Desk.Width * _run.Desk.Width + _run.Desk.Height * _run.Desk.Height);
        return a.Zip(b).Average(p => Math.Min(diagonal, Vector2.Distance(p.First, p.Second)));
    }
}
