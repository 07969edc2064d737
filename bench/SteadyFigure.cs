using System.Diagnostics;

namespace Trailbook.Bench;

/// <summary>
/// One figure measured in a fresh process: repeated for a few seconds and until two results in a row agree (the
/// tiered JIT has settled on its final code), then sampled, so that the figure does not depend on which figures ran
/// before it or how long they ran.
/// </summary>
public static class SteadyFigure
{
    private const int Samples = 5;
    private const double Agreement = 0.05;
    private static readonly TimeSpan LeastWarmup = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan MostWarmup = TimeSpan.FromSeconds(40);

    public static int Run(IBenchmark figure, TextWriter output)
    {
        var clock = Stopwatch.StartNew();
        var previous = figure.Measure();
        if (double.IsNaN(previous) || figure is ILongFigure)
        {
            output.WriteLine(FigureLine.Single(figure, previous));
            return 0;
        }
        while (clock.Elapsed < MostWarmup)
        {
            var next = figure.Measure();
            var agree = Math.Abs(next - previous) <= Agreement * Math.Abs(previous);
            previous = next;
            if (agree && clock.Elapsed >= LeastWarmup)
            {
                break;
            }
        }
        var samples = Enumerable.Range(0, Samples).Select(_ => figure.Measure()).Order().ToList();
        output.WriteLine(FigureLine.Spread(figure, samples));
        return 0;
    }
}
