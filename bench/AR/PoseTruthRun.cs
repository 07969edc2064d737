using System.Numerics;
using Trailbook.AR;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Geometry;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.AR;

/// <summary>
/// A printed A4 page on the virtual desk, every frame rendered with sensor noise and motion blur, measured by the image
/// tracker, handed to the AR session through the scripted backend and smoothed by the stabiliser on "ARCamera", as in
/// <see cref="StaticPageRun"/>. Two visits: the phone cut from bare desk to views of the page again and again, where the
/// page's corners as the AR view draws them on the first frame it is found are scored against where the desk's truth puts
/// them; and the phone walked round the page at 0.5 m/s, looking at it, where the drawn camera is scored against the
/// measured one in frames of the phone's travel.
/// </summary>
internal sealed class PoseTruthRun
{
    private const string PageName = "truth_page";
    private const float PageWidth = 0.21f;
    private const float WalkMetresPerSecond = 0.5f;
    private const float WalkRadius = 0.3f;
    private const float WalkHeight = 0.3f;
    private const int WalkSettle = 30;
    private const int WalkFrames = 150;
    private const int AwayFrames = 6;
    private const int ViewFrames = 10;

    public static readonly Lazy<PoseTruthRun> Shared = new(() => new PoseTruthRun());

    private readonly VirtualCameraSource _desk;
    private readonly ImageTracker _tracker;
    private readonly HeadlessHost _host;
    private readonly ScriptedTrackingBackend _backend;
    private readonly SceneObject _camera;
    private readonly ImageTargetBehaviour _page;
    private readonly float _pageHeight;
    private Matrix4x4? _measured;

    private PoseTruthRun()
    {
        using var image = PatternPage.Create(57);
        _pageHeight = PageWidth * image.Height / image.Width;
        var (grey, keypoints, descriptors) = TargetFeatureExtractor.Extract(image);
        using var database = new TargetDatabase("truth", [new ImageTarget(PageName, PageWidth, _pageHeight, grey, keypoints, descriptors)]);
        _desk = new VirtualCameraSource(new DeskLayout().Add(new PagePlacement(PageName, image, PageWidth, _pageHeight, Vector2.Zero)));
        _tracker = new ImageTracker();
        _tracker.Load(database);
        _host = new HeadlessHost(debugLog: false);
        _backend = new ScriptedTrackingBackend { ImageInfo = ImageInfoOf(_desk) };
        ArSession.Install(_host.World, _backend);
        _camera = _host.CreateObject("ARCamera");
        _camera.AddComponent<ArCamera>();
        _camera.AddComponent<ARStabilise>();
        _page = _host.CreateObject(PageName).AddComponent<ImageTargetBehaviour>();
        _page.trackableName = PageName;
        try
        {
            (FirstFrameContentPixels, FirstFrameTrackerPixels) = CutsToThePage();
            WalkLagFrames = WalkRoundThePage();
        }
        finally
        {
            _host.Dispose();
            _tracker.Dispose();
            _desk.Dispose();
        }
    }

    /// <summary>The worst cut's mean corner distance, drawn against true, on the first frame the page is found.</summary>
    public double FirstFrameContentPixels { get; }

    /// <summary>The same for the tracker's own measurement of that frame.</summary>
    public double FirstFrameTrackerPixels { get; }

    /// <summary>The mean distance of the drawn camera from the measured one, in frames of the walk.</summary>
    public double WalkLagFrames { get; }

    private static CameraImageInfo ImageInfoOf(VirtualCameraSource desk) =>
        new(desk.Width, desk.Height, (float)desk.Intrinsics.Fx, (float)desk.Intrinsics.Fy, (float)desk.Intrinsics.Cx, (float)desk.Intrinsics.Cy);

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
            _desk.Device.LayFlatOver(new Vector3(1.2f, 0, 0), 0.3f);
            _desk.HoldStill();
            for (var i = 0; i < AwayFrames; i++)
            {
                Step();
            }
            view(_desk.Device);
            _desk.HoldStill();
            var scored = false;
            for (var i = 0; i < ViewFrames && !scored; i++)
            {
                var truth = _desk.Truth(PageName).Corners;
                Step();
                if (TrackableStatusRules.IsFoundWide(_page.CurrentStatus) && _measured is { } pose)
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
            _desk.Device.Position = new Vector3(WalkRadius * MathF.Sin(angle), WalkHeight, -WalkRadius * MathF.Cos(angle));
            _desk.Device.LookAt(Vector3.Zero);
            if (i == 0)
            {
                _desk.HoldStill();
            }
            Step();
            if (_measured is not { } pose || !TrackableStatusRules.IsFoundWide(_page.CurrentStatus))
            {
                throw new InvalidOperationException($"the tracker lost the page on the walk at frame {i}: the figure would measure nothing");
            }
            if (i >= WalkSettle && Matrix4x4.Invert(pose, out var measuredCamera))
            {
                lags.Add(Vector3.Distance(measuredCamera.Translation, _camera.Transform.Position) / perFrame);
            }
        }
        return lags.Average();
    }

    /// <summary>One camera picture through the tracker and one app frame.</summary>
    private void Step()
    {
        _desk.TryGetFrame(out var frame);
        var result = _tracker.Process(frame).Find(PageName);
        if (result is { Status: not TrackableStatus.NoPose })
        {
            _measured = result.CameraFromTargetYUp.ToMatrix();
            _backend.Set(PageName, result.Status, _measured);
        }
        else
        {
            _measured = null;
            _backend.Clear(PageName);
        }
        _host.Step();
    }

    /// <summary>The page's corners as the AR view draws them: the page's world pose seen from the camera's.</summary>
    private Vector2[] Drawn()
    {
        var camera = Matrix4x4.CreateFromQuaternion(_camera.Transform.Rotation) * Matrix4x4.CreateTranslation(_camera.Transform.Position);
        var page = Matrix4x4.CreateFromQuaternion(_page.Transform.Rotation) * Matrix4x4.CreateTranslation(_page.Transform.Position);
        Matrix4x4.Invert(camera, out var worldToCamera);
        return Project(page * worldToCamera);
    }

    /// <summary>The page's corners in the picture for a page-to-camera pose in the engine's y-up frames.</summary>
    private Vector2[] Project(Matrix4x4 pageToCamera) =>
        TargetGeometry.CornerUvs
            .Select(uv => YUpConvention.TargetPointToYUp(TargetGeometry.PointFromUv(uv, PageWidth, _pageHeight)))
            .Select(local => YUpConvention.CameraPointToYUp(Vector3.Transform(local, pageToCamera)))
            .Select(point => _desk.Intrinsics.Project(point) ?? OffScreen)
            .ToArray();

    /// <summary>A corner behind the camera: content not on screen at all scores about a picture's diagonal.</summary>
    private static readonly Vector2 OffScreen = new(-1e4f);

    private double MeanDistance(Vector2[] a, Vector2[] b)
    {
        var diagonal = Math.Sqrt(_desk.Width * _desk.Width + _desk.Height * _desk.Height);
        return a.Zip(b).Average(p => Math.Min(diagonal, Vector2.Distance(p.First, p.Second)));
    }
}
