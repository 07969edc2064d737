using Trailbook.Desktop;
using Trailbook.Engine;
using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;
using Trailbook.Photo;

namespace Trailbook.Bench.Photo;

/// <summary>
/// The main thread's stall of a photo in the window (540x960): the longest frame from the press
/// until the photo is saved, less the median frame of the same scene; the median of several photos.
/// </summary>
public sealed class PhotoCaptureStall : IBenchmark
{
    private const int Photos = 7;

    public string Name => "photo_capture_stall_ms";

    public string Unit => "ms";

    public double Measure()
    {
        var root = Path.Combine(Path.GetTempPath(), "trailbook-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var world = new World(new WorldOptions { Folders = AppFolders.Under(root) });
            using var host = new DesktopHost(world);
            world.CreateObject("Camera").AddComponent<Camera>().backgroundColor = new Color(0.2f, 0.4f, 0.3f);
            var photo = world.CreateObject("Photo").AddComponent<ScreenshotCode>();
            photo.console = world.CreateObject("Console").AddComponent<Label>();
            var baseline = StallFrames.Median(host, 60);
            var stalls = new double[Photos];
            for (var i = 0; i < Photos; i++)
            {
                photo.OnSaveScreenshotPress();
                stalls[i] = StallFrames.Longest(host, () => photo.console.text == ScreenshotCode.SavedText) - baseline;
                host.Step(200);
            }
            Array.Sort(stalls);
            return Math.Max(0, stalls[Photos / 2]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
