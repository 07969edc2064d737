/*
 * Converts between the XML target list and TargetSize records. Read loads the document under
 * restrictive settings, then Parse checks the root, version and names and has Side validate each
 * dimension. Missing files, malformed XML, I/O errors and rejected content surface as
 * TargetDatabaseException carrying the path. Write goes the other way and returns text, leaving
 * the file itself to its caller.
 */
using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Trailbook.Tracking.Targets;

/// <summary>
/// The XML half of a database pair:
/// &lt;TargetDatabase version="1"&gt;&lt;ImageTarget name="page" width="0.21" height="0.297"/&gt;&lt;/TargetDatabase&gt;.
/// Read with DTDs refused and no resolver, so a file cannot pull in other files or expand entities.
/// </summary>
internal static class TargetListXml
{
    private const string Version = "1";
    /// <summary>
    /// A longer document makes the reader throw XmlException, which Read reports as malformed XML.
    /// </summary>
    private const long MaxCharacters = 16 * 1024 * 1024;
    private const float MaxSideMetres = 100;

    public static List<TargetSize> Read(string path)
    {
        // Checked first so that IsMissing is true for an absent file; the IOException handler
        // below would give another reason.
        if (!File.Exists(path))
        {
            throw TargetDatabaseException.Missing(path);
        }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
            IgnoreComments = true,
        };
        XDocument document;
        try
        {
            using var reader = XmlReader.Create(path, settings);
            document = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            throw new TargetDatabaseException(path, $"malformed XML: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new TargetDatabaseException(path, $"cannot be read: {e.Message}", e);
        }
        // Root is not null here, since loading a document without a root element throws
        // XmlException.
        return Parse(path, document.Root!);
    }

    public static string Write(IEnumerable<TargetSize> targets)
    {
        // "R" with the invariant culture lets Side parse back the same float: 0.21 is written with
        // a point even where the locale uses a comma.
        var root = new XElement("TargetDatabase", new XAttribute("version", Version),
            targets.Select(t => new XElement("ImageTarget",
                new XAttribute("name", t.Name),
                new XAttribute("width", t.WidthMetres.ToString("R", CultureInfo.InvariantCulture)),
                new XAttribute("height", t.HeightMetres.ToString("R", CultureInfo.InvariantCulture)))));
        // XDocument's ToString leaves out the declaration, so it is put in front by hand.
        return new XDocument(new XDeclaration("1.0", "utf-8", null), root).Declaration + Environment.NewLine + root;
    }

    private static List<TargetSize> Parse(string path, XElement root)
    {
        if (root.Name.LocalName != "TargetDatabase")
        {
            throw new TargetDatabaseException(path, $"root element is <{root.Name.LocalName}>, expected <TargetDatabase>");
        }
        // A missing attribute casts to null, which fails the comparison and is refused like a
        // wrong version.
        var version = (string?)root.Attribute("version");
        if (version != Version)
        {
            throw new TargetDatabaseException(path, $"version '{version}' is not supported (expected {Version})");
        }
        var targets = new List<TargetSize>();
        // Ordinal, as in TargetDatabase.Load's lookup by name: "Page" and "page" are two targets.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var element in root.Elements("ImageTarget"))
        {
            var name = (string?)element.Attribute("name");
            if (string.IsNullOrWhiteSpace(name))
            {
                throw new TargetDatabaseException(path, "an <ImageTarget> has no name");
            }
            if (!names.Add(name))
            {
                throw new TargetDatabaseException(path, $"target '{name}' appears twice");
            }
            targets.Add(new TargetSize(name, Side(path, name, element, "width"), Side(path, name, element, "height")));
        }
        if (targets.Count == 0)
        {
            throw new TargetDatabaseException(path, "lists no <ImageTarget>");
        }
        return targets;
    }

    private static float Side(string path, string name, XElement element, string attribute)
    {
        var text = (string?)element.Attribute(attribute);
        // Accepts sizes above 0 up to and including 100. NaN needs the IsFinite test because both
        // range comparisons are false for it; a missing attribute gives null text, which fails to
        // parse.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            || !float.IsFinite(value) || value <= 0 || value > MaxSideMetres)
        {
            throw new TargetDatabaseException(path, $"target '{name}': {attribute} '{text}' is not a size in metres");
        }
        return value;
    }
}
