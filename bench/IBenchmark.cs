namespace Trailbook.Bench;

/// <summary>One printed figure: the runner finds every implementation by reflection.</summary>
public interface IBenchmark
{
    string Name { get; }

    string Unit { get; }

    double Measure();
}
