using System.Diagnostics;
using OpenCvSharp;
using Trailbook.ContentPipeline.Publishing;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Bench.Content;

/// <summary>
/// Seconds to publish 100 books, each with two pattern pages, a cover and a small scene: the whole build (bundles,
/// page databases, covers, catalogue) into a new release beside the one served, the switch, and the file times carried
/// over from it. The release before is published first, so the figure is the publish of an update.
/// </summary>
public sealed class Publish100Books : ILongFigure
{
    private const int Books = 100;

    public string Name => "publish_s_100_books";

    public string Unit => "s";

    public double Measure()
    {
        var root = Directory.CreateTempSubdirectory("trailbook-publish-bench-").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            Write(content);
            var published = Path.Combine(root, "published");
            ContentPublish.Run(content, published, "http://127.0.0.1:9");
            var clock = Stopwatch.StartNew();
            ContentPublish.Run(content, published, "http://127.0.0.1:9");
            return clock.Elapsed.TotalSeconds;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Write(string content)
    {
        Directory.CreateDirectory(Path.Combine(content, "catalogue"));
        var names = Enumerable.Range(0, Books).Select(i => $"book_{i:000}").ToList();
        File.WriteAllText(Path.Combine(content, "catalogue", "catalogue.json"), $$"""{ "products": [ {{string.Join(", ", names.Select(n => $"\"{n}\""))}} ] }""");
        foreach (var (i, name) in names.Index())
        {
            var book = Path.Combine(content, "products", name);
            Directory.CreateDirectory(Path.Combine(book, "pages"));
            Directory.CreateDirectory(Path.Combine(book, "scenes"));
            File.WriteAllText(Path.Combine(book, "product.json"), $$"""
                { "product": "{{name}}", "title": "Book {{i}}", "cover": "pages/a.png",
                  "pairs": [ { "page": "pages/a.png" }, { "page": "pages/b.png" } ] }
                """);
            File.WriteAllText(Path.Combine(book, "scenes", name + ".scene.json"), $$"""{ "objects": [ { "name": "Page", "components": [ { "type": "ImageTargetBehaviour", "fields": { "trackableName": "a" } } ] } ] }""");
            foreach (var (page, seed) in new[] { ("a", 1000 + 2 * i), ("b", 1001 + 2 * i) })
            {
                using var picture = PatternPage.Create(seed);
                Cv2.ImWrite(Path.Combine(book, "pages", page + ".png"), picture);
            }
        }
    }
}
