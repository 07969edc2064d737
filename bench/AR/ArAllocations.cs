using System.Diagnostics;

namespace Trailbook.Bench.AR;

/// <summary>Managed memory allocated per second, on every thread, at the app's frame rate while the tower page is tracked in the AR scene: the garbage the collector has to clear.</summary>
public sealed class ArAllocations : IBenchmark
{
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(3);

    public string Name => "ar_alloc_mb_per_s";

    public string Unit => "MB/s";

    public double Measure()
    {
        using var scene = new TrackedScene("ostrel_tower");
        scene.HoldOver("tower_model", 0.22f, 0.32f);
        scene.WaitUntilTracked("tower_model");
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        scene.PlayFor(Duration);
        return (GC.GetTotalAllocatedBytes(precise: true) - before) / 1e6 / clock.Elapsed.TotalSeconds;
    }
}
