using System.Numerics;
using Trailbook.ContentPipeline;
using Trailbook.Desktop;
using Trailbook.Engine;
using Trailbook.Engine.Bundles;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.AR;

/// <summary>
/// A product's AR scene in the window (Xvfb with Mesa on servers), as its bundle delivers it, on the
/// virtual camera with the tracker at work on its own thread at the camera's 30 frames a second.
/// </summary>
public sealed class TrackedScene : IDisposable
{
    private readonly BuiltContent _content = new();

    public TrackedScene(string product)
    {
        var build = _content.Build;
        SceneBundle.Load(World.Scenes, Path.Combine(build.ServerFolder, ContentBuild.DataFolder, $"android_{product}.data"));
        Backend = new CameraTrackingBackend(CameraChoice.Virtual);
        var session = ArSession.Install(World, Backend);
        Host = new DesktopHost(World, new DesktopOptions { ContentRoot = _content.ContentFolder });
        var entry = System.Diagnostics.Stopwatch.StartNew();
        foreach (var xml in Directory.GetFiles(Path.Combine(build.ServerFolder, ContentBuild.TargetsFolder), $"{product}_pair*.xml"))
        {
            session.LoadDatabase(xml, Path.ChangeExtension(xml, ".dat"));
        }
        World.Scenes.LoadScene(product);
        EntryMilliseconds = entry.Elapsed.TotalMilliseconds;
    }

    /// <summary>How long loading the pairs and the scene held the main thread, as on entering AR from the loading scene.</summary>
    public double EntryMilliseconds { get; }

    public World World => _content.World;

    public DesktopHost Host { get; }

    public CameraTrackingBackend Backend { get; }

    /// <summary>The phone held still above a page and back towards the visitor, aimed at the page's centre.</summary>
    public void HoldOver(string page, float height, float back)
    {
        Backend.WithVirtualCamera(desk =>
        {
            desk.LayFlatOver(page, height);
            desk.Device.Move(new Vector3(0, -back, 0));
            desk.LookAt(page);
            desk.HoldStill();
        });
    }

    public void Paint(string page, float u, float v, float radius, Rgb24 colour) => Backend.WithVirtualCamera(desk => desk.Paint(page, u, v, radius, colour));

    /// <summary>Steps real frames until the page is tracked; a figure without its page would measure nothing.</summary>
    public void WaitUntilTracked(string page)
    {
        var target = World.FindObjectsOfType<ImageTargetBehaviour>().Single(p => p.trackableName == page);
        for (var i = 0; i < 600 && target.CurrentStatus != TrackableStatus.Tracked; i++)
        {
            Host.Step();
            Thread.Sleep(5);
        }
        if (target.CurrentStatus != TrackableStatus.Tracked)
        {
            throw new InvalidOperationException($"the page {page} was never tracked: the figure would not measure a frame with its model");
        }
    }

    /// <summary>
    /// Frames at the app's own 60 a second for <paramref name="duration"/>, as the window paces them: stepped flat out,
    /// the main thread's share of any per-frame figure would count several times over.
    /// </summary>
    public void PlayFor(TimeSpan duration)
    {
        var frameTime = TimeSpan.FromSeconds(1.0 / new DesktopOptions().TargetFps);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var next = TimeSpan.Zero; clock.Elapsed < duration; next += frameTime)
        {
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
            Host.Step();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Backend.Dispose();
        _content.Dispose();
    }
}
