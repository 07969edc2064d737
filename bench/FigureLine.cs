using System.Globalization;

namespace Trailbook.Bench;

/// <summary>How a figure prints: "name: value unit", and after a steady run "name: median unit (min-max)".</summary>
public static class FigureLine
{
    public static string Single(IBenchmark figure, double value) =>
        double.IsNaN(value) ? $"{figure.Name}: skipped" : $"{figure.Name}: {Number(value)}{UnitOf(figure)}";

    public static string Spread(IBenchmark figure, IReadOnlyList<double> sorted) =>
        $"{figure.Name}: {Number(sorted[sorted.Count / 2])}{UnitOf(figure)} ({Number(sorted[0])}-{Number(sorted[^1])})";

    private static string Number(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string UnitOf(IBenchmark figure) => figure.Unit.Length == 0 ? "" : " " + figure.Unit;
}
