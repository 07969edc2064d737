namespace Trailbook.Engine.Content;

/// <summary>A read-only tree of content files: the app's content folder or a loaded bundle.</summary>
public interface IContentSource
{
    /// <summary>Names the source in messages ("content folder /x", "bundle shop.data").</summary>
    string Description { get; }

    bool Exists(string path);

    Stream Open(string path);

    long Length(string path);

    /// <summary>Paths of files directly inside a folder, "/"-separated, relative to the source root.</summary>
    IEnumerable<string> List(string folder);
}
