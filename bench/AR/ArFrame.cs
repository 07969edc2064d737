using System.Numerics;
using Trailbook.ContentPipeline;
using Trailbook.Desktop;
using Trailbook.Engine;
using Trailbook.Engine.Bundles;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Bench.AR;

/// <summary>
/// One whole frame of the tower book's AR scene in the window (Xvfb with Mesa on servers), as the
/// product bundle delivers it: the virtual phone held in front of the tower page, the camera image
/// behind the tracked tower, the tracker at work on its own thread at the camera's 30 frames a second.
/// </summary>
public sealed class ArFrame : IBenchmark
{
    private const string Product = "ostrel_tower";
    private const string Page = "tower_model";

    public string Name => "ar_frame_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var content = new BuiltContent();
        var world = content.World;
        var build = content.Build;
        SceneBundle.Load(world.Scenes, Path.Combine(build.ServerFolder, ContentBuild.DataFolder, $"android_{Product}.data"));
        using var backend = new CameraTrackingBackend(CameraChoice.Virtual);
        var session = ArSession.Install(world, backend);
        using var host = new DesktopHost(world, new DesktopOptions { ContentRoot = content.ContentFolder });
        foreach (var xml in Directory.GetFiles(Path.Combine(build.ServerFolder, ContentBuild.TargetsFolder), $"{Product}_pair*.xml"))
        {
            session.LoadDatabase(xml, Path.ChangeExtension(xml, ".dat"));
        }
        world.Scenes.LoadScene(Product);
        backend.WithVirtualCamera(desk =>
        {
            desk.LayFlatOver(Page, 0.22f);
            desk.Device.Move(new Vector3(0, -0.32f, 0));
            desk.LookAt(Page);
            desk.HoldStill();
        });
        WaitUntilTracked(world, host);
        return Bench.Measure.MedianMilliseconds(() => host.Step(), warmups: 30, runs: 301);
    }

    private static void WaitUntilTracked(World world, DesktopHost host)
    {
        var page = world.FindObjectsOfType<ImageTargetBehaviour>().Single(p => p.trackableName == Page);
        for (var i = 0; i < 600 && page.CurrentStatus != TrackableStatus.Tracked; i++)
        {
            host.Step();
            Thread.Sleep(5);
        }
        if (page.CurrentStatus != TrackableStatus.Tracked)
        {
            throw new InvalidOperationException($"the page {Page} was never tracked: the figure would not measure a frame with its model");
        }
    }
}
