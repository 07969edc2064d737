namespace Trailbook.Bench;

/// <summary>
/// bench [prefix]: every figure whose name starts with the prefix, each in a process of its own, warmed until steady.
/// bench --quick [prefix]: every figure once, in this process, with few repetitions: a check that each still prints.
/// bench --figure NAME: the one figure of exactly that name, warmed until steady (what each child process runs).
/// </summary>
internal static class Program
{
    private const string QuickFlag = "--quick";

    private const string FigureFlag = "--figure";

    private static int Main(string[] args) => Run(args, FigureCatalogue.OfRunner(), Console.Out, Console.Error);

    internal static int Run(string[] args, FigureCatalogue catalogue, TextWriter output, TextWriter error)
    {
        var figureFlag = Array.IndexOf(args, FigureFlag);
        if (figureFlag >= 0)
        {
            if (figureFlag + 1 >= args.Length)
            {
                return Usage(error);
            }
            var name = args[figureFlag + 1];
            if (catalogue.Named(name) is not { } figure)
            {
                error.WriteLine($"no figure is named '{name}'");
                return 1;
            }
            return SteadyFigure.Run(figure, output);
        }
        var prefix = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "";
        var figures = catalogue.StartingWith(prefix);
        if (figures.Count == 0)
        {
            error.WriteLine($"no figure starts with '{prefix}'");
            return 1;
        }
        return args.Contains(QuickFlag) ? QuickRun.Run(figures, output, error) : FigureProcesses.Run(figures, FigureFlag);
    }

    private static int Usage(TextWriter error)
    {
        error.WriteLine("usage: bench [--quick] [prefix] | bench --figure NAME");
        return 2;
    }
}
