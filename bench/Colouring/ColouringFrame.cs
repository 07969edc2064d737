using Trailbook.Bench.AR;

namespace Trailbook.Bench.Colouring;

/// <summary>
/// One whole frame of the colouring book's scene in the window with page 1 tracked: the region
/// mapped from the camera image (rendered into the model's texture when a new camera image came),
/// the garden model and the preview card drawn.
/// Goal: at most 0.5 ms over ar_frame_ms.
/// </summary>
public sealed class ColouringFrame : IBenchmark
{
    public string Name => "colouring_frame_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var scene = new TrackedScene(ColouringPage.Product);
        scene.HoldOver(ColouringPage.Flower, 0.3f, 0.3f);
        scene.WaitUntilTracked(ColouringPage.Flower);
        return Bench.Measure.MedianMilliseconds(() => scene.Host.Step(), warmups: 30, runs: 301);
    }
}
