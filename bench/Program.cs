using System.Reflection;

namespace Trailbook.Bench;

/// <summary>
/// bench [prefix]: every figure whose name starts with the prefix, each in a process of its own, warmed until steady.
/// bench --quick [prefix]: every figure once, in this process, with few repetitions: a check that each still prints.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var quick = args.Contains(QuickFlag);
        var figureFlag = Array.IndexOf(args, FigureFlag);
        if (figureFlag >= 0)
        {
            return figureFlag + 1 < args.Length ? SteadyFigure.Run(Find(args[figureFlag + 1]).Single(), Console.Out) : Usage();
        }
        var prefix = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "";
        var figures = Find(prefix);
        if (figures.Count == 0)
        {
            Console.Error.WriteLine($"no figure starts with '{prefix}'");
            return 1;
        }
        return quick ? QuickRun.Run(figures, Console.Out, Console.Error) : FigureProcesses.Run(figures, FigureFlag);
    }

    private const string QuickFlag = "--quick";

    private const string FigureFlag = "--figure";

    private static List<IBenchmark> Find(string prefix) =>
        Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .SelectMany(t => typeof(IBenchmark).IsAssignableFrom(t) ? [(IBenchmark)Activator.CreateInstance(t)!]
                : typeof(IFigureSet).IsAssignableFrom(t) ? ((IFigureSet)Activator.CreateInstance(t)!).Figures
                : [])
            .Where(b => b.Name.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();

    private static int Usage()
    {
        Console.Error.WriteLine("usage: bench [--quick] [prefix]");
        return 2;
    }
}
