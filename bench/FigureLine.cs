using System.Globalization;

namespace Trailbook.Bench;

/// <summary>How a figure prints: "name: value unit", and after a steady run "name: median unit (min-max)".</summary>
public static class FigureLine
{
    public static string Single(IBenchmark figure, double value) =>
        double.IsNaN(value) ? $"{figure.Name}: skipped" : Invariant($"{figure.Name}: {value:0.###} {figure.Unit}");

    public static string Spread(IBenchmark figure, IReadOnlyList<double> sorted) =>
        Invariant($"{figure.Name}: {sorted[sorted.Count / 2]:0.###} {figure.Unit} ({sorted[0]:0.###}-{sorted[^1]:0.###})");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
