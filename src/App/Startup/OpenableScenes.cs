/*
 * Reads the content folder on disk at each call and lists scene names. In puts the app's own
 * scenes first, then walks the folders under "products" in ordinal order and appends what
 * BuiltInScenes finds in each. Both steps take their names from SceneNames, which yields nothing
 * for a missing folder, so partial content still gives a list.
 */
using System.Text.Json;
using Trailbook.Engine.Scenes;

namespace Trailbook.Startup;

/// <summary>
/// The scenes --scene can open without a download: the app's own scenes and those of the books
/// built into it (a downloaded book's scenes come with its bundle).
/// </summary>
public static class OpenableScenes
{
    public static IReadOnlyList<string> In(string contentDir)
    {
        var names = SceneNames(Path.Combine(contentDir, SceneManager.SceneFolder)).ToList();
        var products = Path.Combine(contentDir, "products");
        if (Directory.Exists(products))
        {
            foreach (var folder in Directory.GetDirectories(products).Order(StringComparer.Ordinal))
            {
                names.AddRange(BuiltInScenes(folder));
            }
        }
        return names;
    }

    private static IEnumerable<string> BuiltInScenes(string productFolder)
    {
        var file = Path.Combine(productFolder, "product.json");
        if (!File.Exists(file))
        {
            return [];
        }
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var root = document.RootElement;
            // A product counts only when "delivery" is exactly "builtIn"; a missing property
            // leaves the folder out.
            if (!root.TryGetProperty("delivery", out var delivery) || delivery.GetString() != "builtIn")
            {
                return [];
            }
            var own = SceneNames(Path.Combine(productFolder, SceneManager.SceneFolder)).ToList();
            // Scene files win over the manifest: with none, a "product" value of "abc" gives the
            // single name "abc", and without that value the product adds nothing.
            return own.Count > 0 ? own : root.TryGetProperty("product", out var product) && product.GetString() is { } name ? [name] : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    private static IEnumerable<string> SceneNames(string folder) =>
        Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*" + SceneManager.SceneExtension).Select(f => Path.GetFileName(f)[..^SceneManager.SceneExtension.Length]).Order(StringComparer.Ordinal)
            : [];
}
