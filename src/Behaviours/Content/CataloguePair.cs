namespace Trailbook.Content;

/// <summary>One content pair of a catalogue entry: the target database's XML and DAT URLs, its image size and content type, and the files' checks when the catalogue names them.</summary>
public sealed record CataloguePair(string XmlUrl, string DatUrl, int ImgSize, string ContentType, FileCheck? XmlCheck = null, FileCheck? DatCheck = null);
