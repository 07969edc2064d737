namespace Trailbook.Bench;

/// <summary>
/// The runner's figures and the two ways to pick them: by prefix for a run, by exact name for the child process that
/// measures one (a figure may be named by the start of another's name, as colouring_texel_error is).
/// </summary>
public sealed class FigureCatalogue
{
    private readonly IReadOnlyList<IBenchmark> _figures;

    public FigureCatalogue(IEnumerable<IBenchmark> figures)
    {
        _figures = figures.OrderBy(f => f.Name, StringComparer.Ordinal).ToList();
        if (_figures.GroupBy(f => f.Name, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1) is { } twice)
        {
            throw new InvalidOperationException($"two figures are named '{twice.Key}': a figure's name must be its own");
        }
    }

    /// <summary>Every figure of this runner: each <see cref="IBenchmark"/> and the figures of each <see cref="IFigureSet"/>.</summary>
    public static FigureCatalogue OfRunner() => new(
        typeof(FigureCatalogue).Assembly.GetTypes()
            .Where(t => t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
            .SelectMany(t => typeof(IBenchmark).IsAssignableFrom(t) ? [(IBenchmark)Activator.CreateInstance(t)!]
                : typeof(IFigureSet).IsAssignableFrom(t) ? ((IFigureSet)Activator.CreateInstance(t)!).Figures
                : []));

    public IReadOnlyList<IBenchmark> All => _figures;

    public IReadOnlyList<IBenchmark> StartingWith(string prefix) =>
        _figures.Where(f => f.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public IBenchmark? Named(string name) => _figures.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.Ordinal));
}
