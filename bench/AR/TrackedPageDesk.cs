using System.Numerics;
using OpenCvSharp;
using Trailbook.AR;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.AR;

/// <summary>
/// A printed A4 page on the virtual desk, every frame rendered with sensor noise and motion blur, measured by the image
/// tracker, handed to the AR session through the scripted backend and smoothed by the stabiliser on "ARCamera".
/// </summary>
internal sealed class TrackedPageDesk : IDisposable
{
    public const float PageWidth = 0.21f;

    private readonly ImageTracker _tracker = new();
    // The desk draws from the page's picture and the tracker reads the database's targets on every frame, so both
    // live as long as the desk.
    private readonly Mat _image;
    private readonly TargetDatabase _database;
    private readonly ScriptedTrackingBackend _backend;

    /// <param name="pattern">the seed of the page's printed pattern</param>
    public TrackedPageDesk(string pageName, int pattern)
    {
        PageName = pageName;
        _image = PatternPage.Create(pattern);
        PageHeight = PageWidth * _image.Height / _image.Width;
        var (grey, keypoints, descriptors) = TargetFeatureExtractor.Extract(_image);
        _database = new TargetDatabase(pageName, [new ImageTarget(pageName, PageWidth, PageHeight, grey, keypoints, descriptors)]);
        Desk = new VirtualCameraSource(new DeskLayout().Add(new PagePlacement(pageName, _image, PageWidth, PageHeight, Vector2.Zero)));
        _tracker.Load(_database);
        Host = new HeadlessHost(debugLog: false);
        _backend = new ScriptedTrackingBackend
        {
            ImageInfo = new(Desk.Width, Desk.Height, (float)Desk.Intrinsics.Fx, (float)Desk.Intrinsics.Fy, (float)Desk.Intrinsics.Cx, (float)Desk.Intrinsics.Cy),
        };
        Session = ArSession.Install(Host.World, _backend);
        Camera = Host.CreateObject("ARCamera");
        Camera.AddComponent<ArCamera>();
        Camera.AddComponent<ARStabilise>();
        Page = Host.CreateObject(pageName).AddComponent<ImageTargetBehaviour>();
        Page.trackableName = pageName;
    }

    public string PageName { get; }

    public float PageHeight { get; }

    public VirtualCameraSource Desk { get; }

    public HeadlessHost Host { get; }

    public ArSession Session { get; }

    public SceneObject Camera { get; }

    public ImageTargetBehaviour Page { get; }

    /// <summary>One camera picture through the tracker and one app frame; the tracker's result for the page, null or without a pose when it has none.</summary>
    public TargetResult? Step()
    {
        Desk.TryGetFrame(out var frame);
        var result = _tracker.Process(frame).Find(PageName);
        if (result is { Status: not TrackableStatus.NoPose })
        {
            _backend.Set(PageName, result.Status, result.CameraFromTargetYUp.ToMatrix());
        }
        else
        {
            _backend.Clear(PageName);
        }
        Host.Step();
        return result;
    }

    public void Dispose()
    {
        Host.Dispose();
        _tracker.Dispose();
        Desk.Dispose();
        _database.Dispose();
        _image.Dispose();
    }
}
