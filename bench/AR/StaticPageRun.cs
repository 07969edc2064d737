using System.Numerics;
using Trailbook.AR;
using Trailbook.Engine.Hosting;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.AR;

/// <summary>
/// A phone held still 30 cm above a printed A4 page on the virtual desk: every frame is rendered
/// with sensor noise, measured by the image tracker, handed to the AR session through the
/// scripted backend, and smoothed by the stabiliser on "ARCamera". Jitter is the root mean square
/// of the camera's frame-to-frame movement, which for a still phone is all noise.
/// </summary>
internal sealed class StaticPageRun
{
    private const string PageName = "static_page";
    private const float PageWidth = 0.21f;
    private const float Distance = 0.30f;
    private const int Settle = 20;
    private const int Frames = 200;

    public static readonly Lazy<StaticPageRun> Shared = new(() => new StaticPageRun());

    private StaticPageRun()
    {
        using var image = PatternPage.Create(31);
        var height = PageWidth * image.Height / image.Width;
        var (grey, keypoints, descriptors) = TargetFeatureExtractor.Extract(image);
        using var database = new TargetDatabase("jitter", [new ImageTarget(PageName, PageWidth, height, grey, keypoints, descriptors)]);
        using var desk = new VirtualCameraSource(new DeskLayout().Add(new PagePlacement(PageName, image, PageWidth, height, Vector2.Zero)));
        desk.LayFlatOver(PageName, Distance);
        desk.HoldStill();
        using var tracker = new ImageTracker();
        tracker.Load(database);

        using var host = new HeadlessHost(debugLog: false);
        var backend = new ScriptedTrackingBackend();
        var session = ArSession.Install(host.World, backend);
        var camera = host.CreateObject("ARCamera");
        camera.AddComponent<ArCamera>();
        camera.AddComponent<ARStabilise>();
        host.CreateObject(PageName).AddComponent<ImageTargetBehaviour>().trackableName = PageName;
        var measured = Vector3.Zero;
        session.RegisterTrackablesUpdatedCallback(() => measured = camera.Transform.Position);

        var raw = new List<Vector3>();
        var smoothed = new List<Vector3>();
        for (var i = 0; i < Settle + Frames; i++)
        {
            desk.TryGetFrame(out var frame);
            var result = tracker.Process(frame).Find(PageName);
            if (result is not { Status: TrackableStatus.Tracked or TrackableStatus.Detected })
            {
                throw new InvalidOperationException($"the tracker lost the still page at frame {i}: the figures would not measure jitter");
            }
            backend.Set(PageName, result.Status, result.CameraFromTargetYUp.ToMatrix());
            host.Step();
            if (i >= Settle)
            {
                raw.Add(measured);
                smoothed.Add(camera.Transform.Position);
            }
        }
        RawMillimetres = FrameToFrameRms(raw) * 1000;
        StabilisedMillimetres = FrameToFrameRms(smoothed) * 1000;
    }

    public double RawMillimetres { get; }

    public double StabilisedMillimetres { get; }

    private static double FrameToFrameRms(List<Vector3> positions)
    {
        var sum = 0.0;
        for (var i = 1; i < positions.Count; i++)
        {
            sum += Vector3.DistanceSquared(positions[i], positions[i - 1]);
        }
        return Math.Sqrt(sum / (positions.Count - 1));
    }
}
