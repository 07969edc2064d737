/*
 * Produces the scenes of a product as named JSON documents. Collect looks in the product's scene
 * folder first: when it holds files, their bytes are returned unparsed, selected and ordered by
 * the product's own list if it has one. When there are none, TitleScene fills a fixed template,
 * with Quote encoding the strings put into it.
 */
using System.Text;
using System.Text.Json;
using Trailbook.Engine.Scenes;

namespace Trailbook.ContentPipeline;

/// <summary>A product's scenes: its scene files, or a title scene with a home button while the product has none of its own.</summary>
internal static class ProductScenes
{
    public static IReadOnlyList<(string Name, byte[] Json)> Collect(string productFolder, ProductSource product)
    {
        var folder = Path.Combine(productFolder, SceneManager.SceneFolder);
        // A missing folder gives an empty list, so it leads to the title scene just as an empty
        // folder does.
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*" + SceneManager.SceneExtension).Order(StringComparer.Ordinal).ToList()
            : [];
        if (files.Count == 0)
        {
            return [(product.Product, TitleScene(product.Product, product.Title.Length > 0 ? product.Title : product.Product))];
        }
        // Keys are file names with the extension cut off by length, compared case-sensitively;
        // files the product does not list are read too.
        var byName = files.ToDictionary(f => Path.GetFileName(f)[..^SceneManager.SceneExtension.Length], File.ReadAllBytes, StringComparer.Ordinal);
        // A given list both orders and selects, and an empty one yields no scenes. Null takes each
        // file in ordinal order, so the result does not depend on the file system.
        var names = product.Scenes ?? byName.Keys.Order(StringComparer.Ordinal).ToList();
        // ToList runs the lookups now, so a missing scene fails inside Collect and not when the
        // caller enumerates.
        return names.Select(n => byName.TryGetValue(n, out var json)
            ? (n, json)
            : throw new ContentBuildException($"{product.Product}: no scene file {SceneManager.PathOf(n)}")).ToList();
    }

    private static byte[] TitleScene(string scene, string title)
    {
        // With two dollar signs, doubled braces mark an inserted value and single ones are plain
        // JSON, so closing braces in the template must stay apart. The button's
        // "home/LoadLevelOnClick" reference relies on the id "home" and that component's type.
        var json = $$"""
            {
              "scene": {{Quote(scene)}},
              "objects": [
                { "id": "canvas", "name": "Canvas", "rect": { "anchor": "stretch" }, "components": [ { "type": "Canvas" } ], "children": [
                  { "name": "Backdrop", "rect": { "anchor": "stretch" }, "components": [ { "type": "Image", "fields": { "color": "#14304A", "raycastTarget": false } } ] },
                  { "name": "Header", "rect": { "anchor": "top-stretch", "pivot": [0.5, 1], "size": [0, 160] },
                    "components": [ { "type": "Image", "fields": { "color": "#1B3D5C", "raycastTarget": false } } ] },
                  { "name": "Title", "rect": { "anchor": "top", "pos": [0, -62], "size": [500, 70] },
                    "components": [ { "type": "Label", "fields": { "text": {{Quote(title)}}, "fontSize": 40, "bold": true, "color": "#FFFFFF", "raycastTarget": false } } ] },
                  { "name": "Subtitle", "rect": { "anchor": "top", "pos": [0, -116], "size": [500, 30] },
                    "components": [ { "type": "Label", "fields": { "text": "Trailbook - Ostrel Visitor Attraction", "fontSize": 20, "color": "#BFD7EA", "raycastTarget": false } } ] },
                  { "name": "Note", "rect": { "anchor": "center", "pos": [0, 40], "size": [460, 120] },
                    "components": [ { "type": "Label", "fields": { "text": "This book has no pages to show yet.", "fontSize": 24, "color": "#E8F4F2", "raycastTarget": false } } ] },
                  { "id": "home", "name": "HomeButton", "rect": { "anchor": "bottom", "pos": [0, 70], "size": [400, 60] },
                    "components": [
                      { "type": "Image", "fields": { "color": "#E76F51" } },
                      { "type": "LoadLevelOnClick", "fields": { "levelName": "Menu0" } },
                      { "type": "Button", "fields": { "onClick": { "calls": [ { "target": { "ref": "home/LoadLevelOnClick" }, "method": "SwapLevel" } ] } } } ],
                    "children": [ { "name": "HomeText", "rect": { "anchor": "stretch" },
                                    "components": [ { "type": "Label", "fields": { "text": "Back to the menu", "fontSize": 22, "bold": true, "color": "#FFFFFF", "raycastTarget": false } } ] } ] }
                ] }
              ]
            }

            """;
        return Encoding.UTF8.GetBytes(json);
    }

    /// <summary>
    /// The result includes its surrounding quotation marks, so the template adds none.
    /// </summary>
    private static string Quote(string text) => JsonSerializer.Serialize(text);
}
