namespace Trailbook.Bench;

/// <summary>A figure of a set, measured by the function it is given.</summary>
public sealed class NamedFigure(string name, string unit, Func<double> measure) : IBenchmark
{
    public string Name => name;

    public string Unit => unit;

    public double Measure() => measure();
}
