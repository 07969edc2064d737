namespace Trailbook.Bench.App;

/// <summary>Resident memory of the content server process the app starts for its sample content, with the menu at rest.</summary>
public sealed class MenuServerResidentMemory : ILongFigure
{
    public string Name => "menu_server_rss_mb";

    public string Unit => "MB";

    public double Measure()
    {
        using var app = MenuAtRest.Settled(AppSession.StartedBefore(), TimeSpan.FromSeconds(Bench.Measure.Quick ? 3 : 10));
        return app.ServerResidentMegabytes();
    }
}
