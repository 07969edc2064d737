/*
 * Gathers a product's scenes as pairs of name and UTF-8 JSON bytes. Collect reads the scene files
 * in the product's scene folder; with no folder or no matching file it hands over to TitleScene,
 * which writes a single scene named after the product.
 */
using System.Text;
using System.Text.Json;
using Trailbook.Engine.Scenes;

namespace Trailbook.Tools.ContentBuilder;

/// <summary>A product's scenes: its scene files, or a title scene with a home button while the product has none of its own.</summary>
internal static class ProductScenes
{
    public static IReadOnlyList<(string Name, byte[] Json)> Collect(string productFolder, ProductSource product)
    {
        var folder = Path.Combine(productFolder, SceneManager.SceneFolder);
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*" + SceneManager.SceneExtension).Order(StringComparer.Ordinal).ToList()
            : [];
        if (files.Count == 0)
        {
            // The product's own name serves as the title when the title text is empty.
            return [(product.Product, TitleScene(product.Product, product.Title.Length > 0 ? product.Title : product.Product))];
        }
        // Keys are file names without the extension, compared by exact case, and each file found
        // is read here, even one the product doesn't list.
        var byName = files.ToDictionary(f => Path.GetFileName(f)[..^SceneManager.SceneExtension.Length], File.ReadAllBytes, StringComparer.Ordinal);
        // A given list sets both the choice and the order; without one, the names go out in
        // ordinal order.
        var names = product.Scenes ?? byName.Keys.Order(StringComparer.Ordinal).ToList();
        // ToList runs the lookups at once, so a listed name without a file throws from Collect
        // itself.
        return names.Select(n => byName.TryGetValue(n, out var json)
            ? (n, json)
            : throw new ContentBuildException($"{product.Product}: no scene file {SceneManager.PathOf(n)}")).ToList();
    }

    private static byte[] TitleScene(string scene, string title)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // The click target joins the id "home" to a component type, so the two must change
        // together.
        var json = $$"""
            {
              "scene": {{Quote(scene)}},
              "objects": [
                { "id": "canvas", "name": "Canvas", "components": [ { "type": "Canvas" } ] },
                { "name": "Title", "parent": "canvas", "rect": { "anchor": "top", "pos": [0, -140], "size": [480, 80] },
                  "components": [ { "type": "Label", "fields": { "text": {{Quote(title)}}, "fontSize": 36, "bold": true } } ] },
                { "id": "home", "name": "HomeButton", "parent": "canvas", "rect": { "anchor": "bottom", "pos": [0, 90], "size": [240, 64] },
                  "components": [
                    { "type": "RawImage" },
                    { "type": "LoadLevelOnClick", "fields": { "levelName": "Menu0" } },
                    { "type": "Button", "fields": { "onClick": { "calls": [ { "target": { "ref": "home/LoadLevelOnClick" }, "method": "SwapLevel" } ] } } } ],
                  "children": [ { "name": "HomeText", "rect": { "anchor": "stretch", "size": [0, 0] },
                                  "components": [ { "type": "Label", "fields": { "text": "Home", "fontSize": 28, "color": "#202020" } } ] } ] }
              ]
            }

            """;
        return Encoding.UTF8.GetBytes(json);
    }

    /// <summary>
    /// Serializing adds the surrounding quotes and escapes the text, so the template must not put
    /// quotes round it.
    /// </summary>
    private static string Quote(string text) => JsonSerializer.Serialize(text);
}
