using System.Globalization;
using System.Xml;

namespace Trailbook.Content;

/// <summary>
/// The download size a product's catalogue entry announces ("DownloadSize", bytes), for the
/// download offer. The catalogue is outside input: a size that is missing, not a whole number or
/// beyond any real book reads as unknown.
/// </summary>
public static class CatalogueSizes
{
    public const long Largest = 20L * 1024 * 1024 * 1024;

    public static long? DownloadBytes(XmlDocument? catalogue, string product) =>
        CatalogueProducts.EntryOf(catalogue, product)?["DownloadSize"]?.InnerText is { } text
        && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var bytes) && bytes is > 0 and <= Largest
            ? bytes
            : null;
}
