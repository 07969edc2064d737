namespace Trailbook.Bench.App;

/// <summary>Resident memory of the content server process beside the app after a minute in the tower's AR view (the book downloaded from it).</summary>
public sealed class ArServerResidentMemory : ILongFigure
{
    public string Name => "ar_server_rss_mb";

    public string Unit => "MB";

    public double Measure()
    {
        using var app = TrackedTowerVisit.Start();
        Thread.Sleep(TrackedTowerVisit.Held);
        return app.ServerResidentMegabytes();
    }
}
