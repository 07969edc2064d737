namespace Trailbook.Bench.AR;

/// <summary>
/// One whole frame of the tower book's AR scene in the window: the virtual phone held in front of the
/// tower page, the camera image behind the tracked tower.
/// </summary>
public sealed class ArFrame : IBenchmark
{
    private const string Page = "tower_model";

    public string Name => "ar_frame_ms";

    public string Unit => "ms";

    public double Measure()
    {
        using var scene = new TrackedScene("ostrel_tower");
        scene.HoldOver(Page, 0.22f, 0.32f);
        scene.WaitUntilTracked(Page);
        return Bench.Measure.MedianMilliseconds(() => scene.Host.Step(), warmups: 30, runs: 301);
    }
}
