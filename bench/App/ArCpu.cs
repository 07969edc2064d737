namespace Trailbook.Bench.App;

/// <summary>
/// The share of a core the real app takes in the tower book's AR view with its first page tracked, at the full frame
/// rate (the camera's picture always moves), tracker and software rendering included.
/// </summary>
public sealed class ArCpu : ILongFigure
{
    public string Name => "ar_cpu_percent";

    public string Unit => "%";

    public double Measure()
    {
        using var app = TrackedTowerVisit.Start();
        return app.CpuPercentOver(TimeSpan.FromSeconds(Bench.Measure.Quick ? 2 : 10));
    }
}
