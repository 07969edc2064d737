using Trailbook.Engine.Core;
using Trailbook.Engine.Rendering;

namespace Trailbook.Bench.Photo;

/// <summary>The main thread's stall of a screen capture at five times the window's size: the longest frame until the file is written, less the median frame.</summary>
public sealed class SuperCaptureStall : IBenchmark
{
    private const int Captures = 5;

    public string Name => "photo_capture_x5_stall_ms";

    public string Unit => "ms";

    public double Measure() => WindowedFrames.Run((world, host, root) =>
    {
        world.CreateObject("Camera").AddComponent<Camera>().backgroundColor = new Color(0.2f, 0.4f, 0.3f);
        var baseline = StallFrames.Median(host, 60);
        var stalls = new double[Captures];
        for (var i = 0; i < Captures; i++)
        {
            var path = Path.Combine(root, $"x5-{i}.png");
            GraphicsDevice.Of(world).CaptureScreenshot(path, 5);
            stalls[i] = StallFrames.Longest(host, () => File.Exists(path)) - baseline;
        }
        Array.Sort(stalls);
        return Math.Max(0, stalls[Captures / 2]);
    });
}
