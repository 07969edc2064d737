namespace Trailbook.ContentPipeline;

/// <summary>A content pair as the catalogue lists it: its two served files, its image size and content type.</summary>
internal sealed record CataloguePairFiles(ServedFile Xml, ServedFile Dat, int ImgSize, string ContentType);
