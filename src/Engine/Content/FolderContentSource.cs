using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Content;

/// <summary>Content files under a folder on disk; paths never leave the folder.</summary>
public sealed class FolderContentSource : IContentSource
{
    private readonly string _root;

    public FolderContentSource(string root)
    {
        _root = Path.GetFullPath(root);
    }

    public string Root => _root;

    public string Description => $"content folder {_root}";

    /// <summary>Where a content path lies on disk; null when it would lead outside the folder.</summary>
    public string? FullPathOf(string path) => Resolve(path);

    public bool Exists(string path) => Resolve(path) is { } full && File.Exists(full);

    public Stream Open(string path) =>
        File.OpenRead(Resolve(path) ?? throw new FileNotFoundException($"{path} is outside {Description}", path));

    public long Length(string path) => new FileInfo(Resolve(path) ?? throw new FileNotFoundException(path)).Length;

    public IEnumerable<string> List(string folder)
    {
        var full = ResolveFolder(folder);
        if (full is null || !Directory.Exists(full))
        {
            return [];
        }
        return Directory.EnumerateFiles(full)
            .Select(f => Path.GetRelativePath(_root, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    private string? Resolve(string path) => SafePath.Within(_root, path);

    /// <summary>The folder a listing asks for, a trailing "/" allowed: the content folder itself for an empty path.</summary>
    private string? ResolveFolder(string path)
    {
        var trimmed = path.TrimEnd('/', '\\');
        return SafePath.Normalise(trimmed).Length == 0 ? _root : Resolve(trimmed);
    }
}
