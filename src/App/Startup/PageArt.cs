using OpenCvSharp;

namespace Trailbook.Startup;

/// <summary>
/// The books' printed page art from the content folder ("products/*/pages/NAME.png", NAME the
/// page's target name), for the virtual desk to show the pages in their printed colours. Each
/// picture is read once and kept; a page without art, or art that does not read, has none.
/// </summary>
public sealed class PageArt : IDisposable
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mat?> _read = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public PageArt(string contentDir)
    {
        var products = Path.Combine(contentDir, "products");
        if (!Directory.Exists(products))
        {
            return;
        }
        foreach (var file in Directory.EnumerateFiles(products, "*.png", SearchOption.AllDirectories)
                     .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == "pages").Order(StringComparer.Ordinal))
        {
            _files.TryAdd(Path.GetFileNameWithoutExtension(file), file);
        }
    }

    public Mat? Find(string page)
    {
        lock (_gate)
        {
            if (!_read.TryGetValue(page, out var art))
            {
                art = _files.TryGetValue(page, out var file) ? Read(file) : null;
                _read[page] = art;
            }
            return art;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var art in _read.Values)
            {
                art?.Dispose();
            }
            _read.Clear();
        }
    }

    private static Mat? Read(string file)
    {
        var art = Cv2.ImRead(file, ImreadModes.Color);
        if (!art.Empty())
        {
            return art;
        }
        art.Dispose();
        return null;
    }
}
