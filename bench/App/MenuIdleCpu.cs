namespace Trailbook.Bench.App;

/// <summary>The share of a core the real app takes while its menu sits still on screen (software rendering under Xvfb).</summary>
public sealed class MenuIdleCpu : ILongFigure
{
    public string Name => "menu_idle_cpu_percent";

    public string Unit => "%";

    public double Measure()
    {
        using var app = new AppSession();
        app.WaitForLine("the screen is still");
        // The menu's start-up (the connectivity check, fonts rasterised on workers) is over by then.
        Thread.Sleep(TimeSpan.FromSeconds(3));
        return app.CpuPercentOver(TimeSpan.FromSeconds(Bench.Measure.Quick ? 2 : 10));
    }
}
