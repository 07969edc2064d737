namespace Trailbook.Bench;

/// <summary>Several figures that come from one table (one per row and column); the runner lists them beside the single figures.</summary>
public interface IFigureSet
{
    IEnumerable<IBenchmark> Figures { get; }
}
