namespace Trailbook.ContentPipeline;

/// <summary>"content/catalogue/catalogue.json": the product folders to build, in catalogue order.</summary>
public sealed record CatalogueSource
{
    public IReadOnlyList<string> Products { get; init; } = [];
}
