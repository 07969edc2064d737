using System.Xml;

namespace Trailbook.Content;

/// <summary>A product entry of the catalogue: the product string its first attribute holds, the element, its place among the entries.</summary>
public sealed record ProductEntry(string Product, XmlElement Element, int Position);

/// <summary>
/// The one way the catalogue's product entries are read: each element under a "DataCollection/ButtonsData" with an
/// attribute, its first attribute the product string (compared character by character). Where a product is listed
/// twice, the later entry's values count, as the download reads them: it stores the later entry's version and bundle.
/// </summary>
public static class CatalogueProducts
{
    /// <summary>Every product entry in catalogue order, a product listed twice included twice.</summary>
    public static IEnumerable<ProductEntry> All(XmlDocument catalogue) =>
        (catalogue.SelectNodes("DataCollection/ButtonsData")?.Cast<XmlNode>() ?? [])
            .SelectMany(group => group.ChildNodes.OfType<XmlElement>())
            .Where(entry => entry.Attributes.Count > 0)
            .Select((entry, position) => new ProductEntry(entry.Attributes[0].Value, entry, position));

    /// <summary>One entry a product, the one whose values count, in the catalogue order of those entries.</summary>
    public static IReadOnlyList<ProductEntry> Counting(XmlDocument catalogue) =>
        All(catalogue).GroupBy(e => e.Product, StringComparer.Ordinal).Select(g => g.Last()).OrderBy(e => e.Position).ToList();

    /// <summary>The entry whose values count for the product, or null when the catalogue (if any) does not list it.</summary>
    public static XmlElement? EntryOf(XmlDocument? catalogue, string product) =>
        catalogue is null ? null : All(catalogue).LastOrDefault(e => e.Product == product)?.Element;
}
