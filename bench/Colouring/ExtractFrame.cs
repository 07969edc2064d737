using Trailbook.Bench.AR;
using Trailbook.Colouring.Extraction;

namespace Trailbook.Bench.Colouring;

/// <summary>
/// What a whole-page extraction adds to a frame: the snapshot camera's render of the mapped page, the
/// read-back and the crop, until the texture is delivered (the frame with a snapshot against one without).
/// Goal: at most 8 ms.
/// </summary>
public sealed class ExtractFrame : IBenchmark
{
    public string Name => "extract_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var scene = new TrackedScene(ColouringPage.Product);
        scene.HoldOver(ColouringPage.Butterfly, 1.1f, 0);
        scene.WaitUntilTracked(ColouringPage.Butterfly);
        var mapper = scene.World.FindObjectOfType<VideoMapper>()!;
        var delivered = 0;
        var taken = 0;
        mapper.OnSnapshotTaken += _ => delivered++;
        var plain = Bench.Measure.MedianMilliseconds(() => scene.Host.Step(), warmups: 20, runs: 101);
        var withSnapshot = Bench.Measure.MedianMilliseconds(() =>
        {
            mapper.TakeSnapshot();
            taken++;
            scene.Host.Step();
        }, warmups: 20, runs: 101);
        if (delivered < taken)
        {
            throw new InvalidOperationException($"only {delivered} of {taken} snapshots were delivered within their frame");
        }
        return Math.Max(0, withSnapshot - plain);
    }
}
