using System.Numerics;
using OpenCvSharp;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.Tracking;

/// <summary>One 1280x720 frame of the virtual desk with four pages in view while the phone moves, OpenCV on all cores as in the app.</summary>
public sealed class VirtualCameraFrame : IBenchmark
{
    public string Name => "virtual_camera_frame_ms";

    public string Unit => "ms";

    public double Measure()
    {
        Cv2.SetNumThreads(Environment.ProcessorCount);
        var pages = Enumerable.Range(0, 4).Select(i => ($"page{i}", PatternPage.Create(40 + i), 0.21f)).ToList();
        using var desk = new VirtualCameraSource(DeskLayout.Grid(pages, perRow: 2));
        desk.Device.Position = new Vector3(0, 0.55f, -0.35f);
        desk.Device.LookAt(Vector3.Zero);
        var result = Bench.Measure.MedianMilliseconds(() =>
        {
            desk.Device.Turn(0.2f, 0.1f);
            desk.TryGetFrame(out _);
        });
        foreach (var (_, image, _) in pages)
        {
            image.Dispose();
        }
        return result;
    }
}
