namespace Trailbook.Bench.App;

/// <summary>Resident memory of the real app with its menu on screen, start-up over and the screen at rest.</summary>
public sealed class MenuResidentMemory : ILongFigure
{
    public string Name => "menu_rss_mb";

    public string Unit => "MB";

    public double Measure()
    {
        using var app = new AppSession();
        app.WaitForLine("the screen is still");
        // Start-up's last work (the connectivity check, fonts rasterised on workers) is over by then.
        Thread.Sleep(TimeSpan.FromSeconds(Bench.Measure.Quick ? 3 : 10));
        return app.ResidentMegabytes();
    }
}
