using System.Xml;

namespace Trailbook.Content;

/// <summary>Parses the catalogue text with DTDs refused and no resolver, so a catalogue can neither expand entities nor pull in other files.</summary>
public static class CatalogueDocument
{
    private const long MaxCharacters = 32 * 1024 * 1024;

    /// <exception cref="XmlException">the text is not a well-formed document, or it declares a DTD</exception>
    public static ParsedCatalogue Parse(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
        };
        var document = new ParsedCatalogue(text) { XmlResolver = null };
        using var reader = XmlReader.Create(new StringReader(text), settings);
        document.Load(reader);
        return document;
    }

    /// <summary>The first of <paramref name="read"/> parsed from this very text, else the text parsed.</summary>
    /// <exception cref="XmlException">the text is not a well-formed document, or it declares a DTD</exception>
    public static ParsedCatalogue ParseUnlessRead(string text, params ParsedCatalogue?[] read) =>
        read.FirstOrDefault(document => document?.Text == text) ?? Parse(text);
}

/// <summary>A catalogue document with the text it was parsed from, so that the same text is not parsed twice.</summary>
public sealed class ParsedCatalogue(string text) : XmlDocument
{
    public string Text { get; } = text;
}
