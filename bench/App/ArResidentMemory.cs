namespace Trailbook.Bench.App;

/// <summary>
/// Resident memory of the real app after a minute in the tower's AR view with its page tracked, garbage and all, as a
/// visitor's device would hold it; the quick check holds a few seconds. The content server beside it: ar_server_rss_mb.
/// </summary>
public sealed class ArResidentMemory : ILongFigure
{
    public string Name => "ar_rss_mb";

    public string Unit => "MB";

    public double Measure()
    {
        using var app = TrackedTowerVisit.Start();
        Thread.Sleep(TrackedTowerVisit.Held);
        return app.ResidentMegabytes();
    }
}
