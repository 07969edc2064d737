using System.Globalization;
using System.Text;
using System.Xml;

namespace Trailbook.ContentPipeline;

/// <summary>
/// Writes the catalogue "data.xml": one ButtonsData with an entry per product, each with its bundle URL,
/// version, scene type and pairs. Elements that readers which do not know them skip: the download size
/// ("DownloadSize", bytes of the bundle and every pair file, for the download offer), each file's size
/// and SHA-256 ("BundleSize"/"BundleSHA256" in the entry, "XMLSize"/"XMLSHA256"/"DATSize"/"DATSHA256" in a
/// pair), which the app checks every download against, and how its menu card looks (<see cref="BookListing"/>).
/// </summary>
internal sealed class CatalogueWriter
{
    private readonly List<Entry> _entries = new();

    public void Add(string product, ServedFile? bundle, int version, string sceneType, BookListing listing, IReadOnlyList<CataloguePairFiles> pairs) =>
        _entries.Add(new Entry(product, bundle, version, sceneType, listing, pairs));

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
                writer.WriteElementString("ARContent_Android", entry.Bundle?.Url ?? "");
                writer.WriteElementString("Version", Number(entry.Version));
                writer.WriteElementString("sceneType", entry.SceneType);
                writer.WriteElementString("DownloadSize", Number(entry.DownloadBytes));
                if (entry.Bundle is { } bundle)
                {
                    WriteCheck(writer, "Bundle", bundle);
                }
                writer.WriteElementString(BookListing.TitleElement, entry.Listing.Title);
                writer.WriteElementString(BookListing.SubtitleElement, entry.Listing.Subtitle);
                writer.WriteElementString(BookListing.CoverElement, entry.Listing.Cover);
                writer.WriteElementString(BookListing.AccentElement, entry.Listing.Accent);
                writer.WriteElementString(BookListing.OrderElement, Number(entry.Listing.Order));
                foreach (var pair in entry.Pairs)
                {
                    writer.WriteStartElement("Pair");
                    writer.WriteElementString("XMLdata", pair.Xml.Url);
                    writer.WriteElementString("DATdata", pair.Dat.Url);
                    writer.WriteElementString("imgSize", Number(pair.ImgSize));
                    writer.WriteElementString("ContentType", pair.ContentType);
                    WriteCheck(writer, "XML", pair.Xml);
                    WriteCheck(writer, "DAT", pair.Dat);
                    writer.WriteEndElement();
                }
                writer.WriteEndElement();
            }
            writer.WriteEndDocument();
        }
        return memory.ToArray();
    }

    private static void WriteCheck(XmlWriter writer, string prefix, ServedFile file)
    {
        writer.WriteElementString(prefix + "Size", Number(file.Size));
        writer.WriteElementString(prefix + "SHA256", file.Sha256);
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private sealed record Entry(string Product, ServedFile? Bundle, int Version, string SceneType, BookListing Listing, IReadOnlyList<CataloguePairFiles> Pairs)
    {
        public long DownloadBytes => (Bundle?.Size ?? 0) + Pairs.Sum(p => p.Xml.Size + p.Dat.Size);
    }
}
