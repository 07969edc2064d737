using System.Globalization;
using System.Text;
using System.Xml;

namespace Trailbook.ContentPipeline;

/// <summary>
/// Writes the catalogue "data.xml": one ButtonsData with an entry per product, each with its bundle URL,
/// version, scene type, download size ("DownloadSize", bytes of the bundle and every pair file, for the
/// download offer; readers that do not know it skip it), how its menu card looks (<see cref="BookListing"/>, new
/// elements older readers skip as well) and pairs.
/// </summary>
internal sealed class CatalogueWriter
{
    private readonly List<Entry> _entries = new();

    public void Add(string product, string bundleUrl, int version, string sceneType, long downloadBytes, BookListing listing, IReadOnlyList<(string Xml, string Dat, int ImgSize, string ContentType)> pairs) =>
        _entries.Add(new Entry(product, bundleUrl, version, sceneType, downloadBytes, listing, pairs));

    public byte[] ToBytes()
    {
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false), NewLineChars = "\n" };
        using var memory = new MemoryStream();
        using (var writer = XmlWriter.Create(memory, settings))
        {
            writer.WriteStartDocument();
            writer.WriteStartElement("DataCollection");
            writer.WriteStartElement("ButtonsData");
            foreach (var entry in _entries)
            {
                writer.WriteStartElement("Product");
                writer.WriteAttributeString("name", entry.Product);
                writer.WriteElementString("ARContent_Android", entry.BundleUrl);
                writer.WriteElementString("Version", entry.Version.ToString(CultureInfo.InvariantCulture));
                writer.WriteElementString("sceneType", entry.SceneType);
                writer.WriteElementString("DownloadSize", entry.DownloadBytes.ToString(CultureInfo.InvariantCulture));
                writer.WriteElementString(BookListing.TitleElement, entry.Listing.Title);
                writer.WriteElementString(BookListing.SubtitleElement, entry.Listing.Subtitle);
                writer.WriteElementString(BookListing.CoverElement, entry.Listing.Cover);
                writer.WriteElementString(BookListing.AccentElement, entry.Listing.Accent);
                writer.WriteElementString(BookListing.OrderElement, entry.Listing.Order.ToString(CultureInfo.InvariantCulture));
                foreach (var pair in entry.Pairs)
                {
                    writer.WriteStartElement("Pair");
                    writer.WriteElementString("XMLdata", pair.Xml);
                    writer.WriteElementString("DATdata", pair.Dat);
                    writer.WriteElementString("imgSize", pair.ImgSize.ToString(CultureInfo.InvariantCulture));
                    writer.WriteElementString("ContentType", pair.ContentType);
                    writer.WriteEndElement();
                }
                writer.WriteEndElement();
            }
            writer.WriteEndDocument();
        }
        return memory.ToArray();
    }

    private sealed record Entry(string Product, string BundleUrl, int Version, string SceneType, long DownloadBytes, BookListing Listing, IReadOnlyList<(string Xml, string Dat, int ImgSize, string ContentType)> Pairs);
}
