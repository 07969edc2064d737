namespace Trailbook.ContentPipeline;

/// <summary>
/// A product's "product.json". Its scenes are the files in its "scenes" folder (in <see cref="Scenes"/> order
/// when given), or one title scene named after the product; its assets are the files under "assets".
/// </summary>
public sealed record ProductSource
{
    public const string DefaultAccent = "#3D5A80";

    public string Product { get; init; } = "";

    public string Title { get; init; } = "";

    /// <summary>The menu card's second line.</summary>
    public string Subtitle { get; init; } = "";

    /// <summary>The menu card's picture, relative to the product folder; the first page's image when not given.</summary>
    public string? Cover { get; init; }

    /// <summary>The menu card's stripe colour, "#RRGGBB".</summary>
    public string Accent { get; init; } = DefaultAccent;

    /// <summary>Where the book stands on the menu, lowest first; books of equal order keep the catalogue list's order.</summary>
    public int? Order { get; init; }

    public int Version { get; init; } = 1;

    public string SceneType { get; init; } = "AR";

    public Delivery Delivery { get; init; } = Delivery.Catalogue;

    /// <summary>False for a catalogue product without a bundle: its catalogue entry names no bundle URL.</summary>
    public bool Bundle { get; init; } = true;

    public IReadOnlyList<string>? Scenes { get; init; }

    public IReadOnlyList<PairSource> Pairs { get; init; } = [];

    /// <summary>The packaged bundle's file name: the product string without spaces, then ".data".</summary>
    public string WallPanelFile => Product.Replace(" ", "", StringComparison.Ordinal) + ".data";
}
