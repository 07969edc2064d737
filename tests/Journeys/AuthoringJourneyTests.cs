using OpenCvSharp;
using Trailbook.ContentPipeline;
using Trailbook.TestSupport;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Journeys;

/// <summary>
/// A content author's first book, as docs/AUTHORING.md tells it: the template copied into a content folder of their
/// own, page pictures made here, `ContentBuilder check`, then the app run with --content. The book is on the menu
/// without any change to the app (with nine more books, in a list that scrolls), downloads, opens, and its house
/// stands on the page in view.
/// </summary>
public sealed class AuthoringJourneyTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("trailbook-authoring-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [DisplayFact]
    public async Task An_authors_new_book_checks_shows_on_the_menu_opens_and_stands_its_content_on_its_page()
    {
        var content = Path.Combine(_root, "books");
        var book = Path.Combine(content, "products", "photo_book");
        CopyFolder(Path.Combine(ContentLocation.Find(), "templates", "photo_book"), book);
        // Nine more books, without pages yet, make the list longer than the screen.
        var others = Enumerable.Range(1, 9).Select(i => $"later_{i}").ToList();
        foreach (var other in others)
        {
            Directory.CreateDirectory(Path.Combine(content, "products", other));
            File.WriteAllText(Path.Combine(content, "products", other, "product.json"), $$"""{ "product": "{{other}}", "title": "Later book", "cover": "cover.png", "order": 200 }""");
            using var cover = new Mat(128, 92, MatType.CV_8UC3, new Scalar(120, 80, 200));
            Cv2.ImWrite(Path.Combine(content, "products", other, "cover.png"), cover);
        }
        Directory.CreateDirectory(Path.Combine(content, "catalogue"));
        File.WriteAllText(Path.Combine(content, "catalogue", "catalogue.json"), $$"""{ "products": [ "photo_book", {{string.Join(", ", others.Select(o => $"\"{o}\""))}} ] }""");
        Directory.CreateDirectory(Path.Combine(book, "pages"));
        foreach (var (page, seed) in new[] { ("page1", 301), ("page2", 302) })
        {
            using var picture = PatternPage.Create(seed);
            Cv2.ImWrite(Path.Combine(book, "pages", page + ".jpg"), picture);
        }

        var check = await ToolProcess.RunAsync("ContentBuilder", "check", "--content", content);
        Assert.True(check.Code == 0, check.Output + check.Error);
        Assert.Contains("check: 0 error(s), 0 warning(s)", check.Output, StringComparison.Ordinal);

        var run = await AppProcess.RunAsync(Path.Combine(_root, "device"), $"""
            wait 1
            expect-text My Photo Book
            screenshot 01-menu
            drag 270,700 270,100
            wait 0.3
            screenshot 01-menu-scrolled
            drag 270,300 270,900
            wait 0.3
            click photo_book
            expect-text ready to download
            click DownloadButton
            expect-scene photo_book
            {CameraMoves.LookAt("page1")}
            expect-text A house on the first photograph
            wait 1
            screenshot 02-house
            {CameraMoves.LiftAway()}
            screenshot 03-no-page
            quit
            """, "--content", content);

        run.AssertSucceeded();
        Assert.Contains($"previewing {content}", run.Output, StringComparison.Ordinal);
        var menu = run.Screenshot("01-menu");
        // The new book's card stands second, under the welcome book, with the accent colour of its product.json.
        run.Expect(Pixels.Share(menu, (24, 300, 8, 60), c => Near(c, "#2A9D8F")) > 0.9, "the new book's card with its teal stripe");
        run.Expect(Pixels.Detail(menu, 106, 300, 300, 30) > 100, "the card's title");
        run.Expect(Pixels.Share(menu, (527, 210, 4, 100), c => c.B > 120) > 0.9, "the scroll bar beside the list, at its top");
        var scrolled = run.Screenshot("01-menu-scrolled");
        // Dragged up to its end, the list shows its last card, the partner park, above the bottom buttons.
        run.Expect(Pixels.Share(scrolled, (24, 800, 8, 60), c => Near(c, "#F4A261")) > 0.9, "the last card's orange stripe at the foot of the list");
        run.Expect(Pixels.Share(scrolled, (527, 210, 4, 100), c => c.B > 120) < 0.1, "the scroll bar has moved down");
        var house = run.Screenshot("02-house");
        run.Expect(Pixels.Share(house, (0, 112, 540, 708), IsRoofRed) > 0.01, "the house's red roof on the page");
        run.Expect(Pixels.Share(run.Screenshot("03-no-page"), (0, 112, 540, 708), IsRoofRed) < 0.001, "no house while no page is in view");
    }

    private static bool IsRoofRed(Engine.Rendering.Color32 c) => c.R > 170 && c.G < 90 && c.B < 80;

    private static bool Near(Engine.Rendering.Color32 c, string hex) =>
        Math.Abs(c.R - Convert.ToByte(hex[1..3], 16)) + Math.Abs(c.G - Convert.ToByte(hex[3..5], 16)) + Math.Abs(c.B - Convert.ToByte(hex[5..7], 16)) < 45;

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
