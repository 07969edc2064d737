using System.Diagnostics;

namespace Trailbook.Bench.AR;

/// <summary>
/// Resident memory of the whole process after a minute in the tower's AR scene with its page tracked, garbage and
/// all, as a visitor's device would hold it; the quick check runs a few seconds.
/// </summary>
public sealed class ArResidentMemory : ILongFigure
{
    public string Name => "ar_rss_mb";

    public string Unit => "MB";

    public double Measure()
    {
        var duration = TimeSpan.FromSeconds(Bench.Measure.Quick ? 5 : 60);
        using var scene = new TrackedScene("ostrel_tower");
        scene.HoldOver("tower_model", 0.22f, 0.32f);
        scene.WaitUntilTracked("tower_model");
        scene.PlayFor(duration);
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / 1e6;
    }
}
