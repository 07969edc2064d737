namespace Trailbook.Bench.App;

/// <summary>
/// Resident memory of the real app with its menu on screen, start-up over and the screen at rest, started as on every
/// day after a visitor's first (the sample content it serves itself built then); the content server it starts beside
/// it is counted in menu_server_rss_mb.
/// </summary>
public sealed class MenuResidentMemory : ILongFigure
{
    public string Name => "menu_rss_mb";

    public string Unit => "MB";

    public double Measure()
    {
        using var app = MenuAtRest.Settled(AppSession.StartedBefore(), TimeSpan.FromSeconds(Bench.Measure.Quick ? 3 : 10));
        return app.ResidentMegabytes();
    }
}
