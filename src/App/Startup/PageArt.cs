namespace Trailbook.Startup;

/// <summary>
/// The books' printed page art in the content folders, for the virtual desk to show the pages in their printed
/// colours: each page a book's product.json names (its target name is the file's name without its extension), and
/// "products/*/pages/NAME.png". The first folder given wins where two name the same page.
/// </summary>
public sealed class PageArt
{
    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public PageArt(params IReadOnlyList<string> contentDirs)
    {
        foreach (var products in contentDirs.Select(d => Path.Combine(d, "products")).Where(Directory.Exists))
        {
            foreach (var folder in Directory.GetDirectories(products).Order(StringComparer.Ordinal))
            {
                foreach (var page in NamedPages(folder))
                {
                    _files.TryAdd(Path.GetFileNameWithoutExtension(page), page);
                }
            }
            foreach (var file in Directory.EnumerateFiles(products, "*.png", SearchOption.AllDirectories)
                         .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) == "pages").Order(StringComparer.Ordinal))
            {
                _files.TryAdd(Path.GetFileNameWithoutExtension(file), file);
            }
        }
    }

    /// <summary>The page files a book's product.json names that exist inside its folder.</summary>
    private static IEnumerable<string> NamedPages(string folder)
    {
        var productJson = Path.Combine(folder, "product.json");
        if (!File.Exists(productJson))
        {
            return [];
        }
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(productJson), new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty("pairs", out var pairs) || pairs.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                return [];
            }
            var root = Path.GetFullPath(folder) + Path.DirectorySeparatorChar;
            return pairs.EnumerateArray()
                .Where(p => p.ValueKind == System.Text.Json.JsonValueKind.Object && p.TryGetProperty("page", out var page) && page.ValueKind == System.Text.Json.JsonValueKind.String)
                .Select(p => Path.GetFullPath(Path.Combine(folder, p.GetProperty("page").GetString()!)))
                .Where(path => path.StartsWith(root, StringComparison.Ordinal) && File.Exists(path))
                .ToList();
        }
        catch (System.Text.Json.JsonException)
        {
            return [];
        }
    }

    /// <summary>The art file of a page, or null when the page has none.</summary>
    public string? Find(string page) => _files.GetValueOrDefault(page);
}
