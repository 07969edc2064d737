namespace Trailbook.Bench;

/// <summary>Every figure once with few repetitions, for CI: a figure that throws fails the run instead of going quiet.</summary>
public static class QuickRun
{
    public static int Run(IEnumerable<IBenchmark> figures, TextWriter output, TextWriter error)
    {
        Measure.Quick = true;
        var failed = 0;
        foreach (var figure in figures)
        {
            try
            {
                output.WriteLine(FigureLine.Single(figure, figure.Measure()));
            }
            catch (Exception e)
            {
                error.WriteLine($"{figure.Name}: failed: {e.GetType().Name}: {e.Message}");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }
}
