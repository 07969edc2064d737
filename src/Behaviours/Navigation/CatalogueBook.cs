using System.Globalization;
using System.Xml;
using Trailbook.Content;
using Trailbook.Engine.Core;

namespace Trailbook.Navigation;

/// <summary>
/// A book of the catalogue as its menu card shows it, from the elements "Title", "Subtitle", "Cover" (the picture's
/// URL), "Accent" ("#RRGGBB") and "Order" of its product entry, which the content build writes from its product.json.
/// </summary>
public sealed record CatalogueBook(string Product, string Title, string Subtitle, string CoverUrl, Color Accent, int Order)
{
    public const string TitleElement = "Title";
    public const string SubtitleElement = "Subtitle";
    public const string CoverElement = "Cover";
    public const string AccentElement = "Accent";
    public const string OrderElement = "Order";

    private static readonly Color FallbackAccent = Color.FromBytes(0x3D, 0x5A, 0x80);

    /// <summary>
    /// Every product of the catalogue in menu order (Order, then catalogue order), each from the entry that counts for it.
    /// A catalogue written before the menu elements existed still lists its books, each titled by its product string.
    /// </summary>
    public static IReadOnlyList<CatalogueBook> ReadAll(XmlDocument catalogue) =>
        CatalogueProducts.Counting(catalogue).Select(Read).OrderBy(b => b.Order).ToList();

    private static CatalogueBook Read(ProductEntry counting)
    {
        var (product, entry, position) = counting;
        var title = Text(entry, TitleElement);
        return new CatalogueBook(
            product,
            title.Length > 0 ? title : product,
            Text(entry, SubtitleElement),
            Text(entry, CoverElement),
            Color.TryParseHex(Text(entry, AccentElement), out var accent) ? accent : FallbackAccent,
            int.TryParse(Text(entry, OrderElement), NumberStyles.Integer, CultureInfo.InvariantCulture, out var order) ? order : position);
    }

    private static string Text(XmlElement entry, string name) => entry[name]?.InnerText.Trim() ?? "";
}
