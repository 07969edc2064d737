namespace Trailbook.Bench;

/// <summary>Every figure once with few repetitions, for CI: a figure that throws twice in a row fails the run instead
/// of going quiet (once may be a busy machine starving a figure that needs its frames on time).</summary>
public static class QuickRun
{
    public static int Run(IEnumerable<IBenchmark> figures, TextWriter output, TextWriter error)
    {
        Measure.Quick = true;
        var failed = 0;
        foreach (var figure in figures)
        {
            if (!TryPrint(figure, output, error) && !TryPrint(figure, output, error))
            {
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static bool TryPrint(IBenchmark figure, TextWriter output, TextWriter error)
    {
        try
        {
            output.WriteLine(FigureLine.Single(figure, figure.Measure()));
            return true;
        }
        catch (Exception e)
        {
            error.WriteLine($"{figure.Name}: failed: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }
}
