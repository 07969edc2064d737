using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;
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

    public double Measure() => WindowedFrames.Run((world, host, _) =>
    {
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
    });
}
