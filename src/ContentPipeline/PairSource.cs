namespace Trailbook.ContentPipeline;

/// <summary>
/// One pair of a product: its page image (relative to the product folder), or a pattern page made from the seed
/// <see cref="Pattern"/> for products without artwork yet; the printed width; the catalogue's image size and content type.
/// </summary>
public sealed record PairSource
{
    public string? Page { get; init; }

    public int? Pattern { get; init; }

    public float WidthMetres { get; init; } = 0.21f;

    public int ImgSize { get; init; } = 210;

    public string ContentType { get; init; } = "AR";
}
