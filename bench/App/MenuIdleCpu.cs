namespace Trailbook.Bench.App;

/// <summary>The share of a core the real app takes while its menu sits still on screen (software rendering under Xvfb).</summary>
public sealed class MenuIdleCpu : ILongFigure
{
    public string Name => "menu_idle_cpu_percent";

    public string Unit => "%";

    public double Measure()
    {
        using var app = MenuAtRest.Settled(new AppSession(), TimeSpan.FromSeconds(3));
        return app.CpuPercentOver(TimeSpan.FromSeconds(Bench.Measure.Quick ? 2 : 10));
    }
}
