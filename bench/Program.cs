using System.Globalization;
using System.Reflection;

namespace Trailbook.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        var prefix = args.Length > 0 ? args[0] : "";
        var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .Where(b => b.Name.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (benchmarks.Count == 0)
        {
            Console.Error.WriteLine($"no figure starts with '{prefix}'");
            return 1;
        }
        foreach (var benchmark in benchmarks)
        {
            var value = benchmark.Measure();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{benchmark.Name}: {value:0.###} {benchmark.Unit}"));
        }
        return 0;
    }
}
