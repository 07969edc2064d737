namespace Trailbook.Startup;

/// <summary>
/// The books' printed page art in the content folder ("products/*/pages/NAME.png", NAME the page's
/// target name), for the virtual desk to show the pages in their printed colours.
/// </summary>
public sealed class PageArt
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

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

    /// <summary>The art file of a page, or null when the page has none.</summary>
    public string? Find(string page) => _files.GetValueOrDefault(page);
}
