/*
 * Keeps files in a dictionary whose keys and lookups both go through Normalise, so "\a\b.txt" and
 * "a/b.txt" name the same file. Matching is case-sensitive.
 */
using System.Text;

namespace Trailbook.Engine.Content;

/// <summary>Content files held in memory: scenes built in code and test fixtures.</summary>
public sealed class MemoryContentSource : IContentSource
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public MemoryContentSource(string description = "memory")
    {
        Description = description;
    }

    public string Description { get; }

    /// <summary>
    /// Adding a path again replaces its bytes. The array is kept, not copied, so later changes to
    /// it show in what Open returns.
    /// </summary>
    public void Add(string path, byte[] bytes) => _files[Normalise(path)] = bytes;

    public void Add(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

    public bool Exists(string path) => _files.ContainsKey(Normalise(path));

    public Stream Open(string path) =>
        _files.TryGetValue(Normalise(path), out var bytes) ? new MemoryStream(bytes, writable: false) : throw new FileNotFoundException(path);

    public long Length(string path) => _files.TryGetValue(Normalise(path), out var bytes) ? bytes.Length : throw new FileNotFoundException(path);

    public IEnumerable<string> List(string folder)
    {
        var prefix = Normalise(folder).TrimEnd('/') + "/";
        // Only direct children pass: for "scenes", "scenes/a.json" is listed and
        // "scenes/old/b.json" is not, as its remainder still holds a slash.
        return _files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && !k[prefix.Length..].Contains('/')).Order(StringComparer.Ordinal).ToList();
    }

    private static string Normalise(string path) => path.Replace('\\', '/').TrimStart('/');
}
