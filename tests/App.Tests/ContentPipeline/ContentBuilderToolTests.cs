/*
 * Drives ContentBuilder's check, build and publish commands on a temporary content folder and
 * compares exit codes and printed text. xUnit makes a new instance of the class for each case, so
 * _root is a fresh folder that Dispose deletes afterwards. MakeBook writes a sound book there,
 * Spoil can then damage it in one named way, and Run returns the exit code with both output
 * streams. MakeBook has to come before Spoil, which edits the files it wrote. The rows of Spoilt
 * tie the name of a damage to the result expected of it.
 */
using OpenCvSharp;
using Trailbook.ContentPipeline;
using Trailbook.TestSupport;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tests.ContentPipeline;

/// <summary>
/// "ContentBuilder check" run as an author runs it, on a small book made here: two pattern pages, a cover, a scene with
/// a model on its first page. Each case spoils one thing and expects the exit code and the line the tool prints.
/// </summary>
public sealed class ContentBuilderToolTests : IDisposable
{
    private const string Scene = """
        {
          "objects": [
            { "name": "FrontPage",
              "components": [
                { "type": "ImageTargetBehaviour", "fields": { "trackableName": "front" } },
                { "type": "RevealTrackable" } ],
              "children": [
                { "name": "House", "components": [ { "type": "ModelInstance", "fields": { "model": { "asset": "assets/House.gltf" } } } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// Positions count here too: the version's value stands at 4:14, the cover's at 5:12, the
    /// accent's at 6:13 and the second page's at 7:55. A change of layout has to be carried into
    /// Spoilt and into the texts that Spoil searches for.
    /// </summary>
    private const string ProductJson = """
        {
          "product": "walk",
          "title": "The Walk",
          "version": 1,
          "cover": "cover.png",
          "accent": "#2A9D8F",
          "pairs": [ { "page": "pages/front.png" }, { "page": "pages/back.png" } ]
        }
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("trailbook-check-").FullName;

    private string Content => Path.Combine(_root, "content");

    private string Book => Path.Combine(Content, "products", "walk");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Runs on the content that ContentLocation finds instead of a made book, so an error in that
    /// content fails this test.
    /// </summary>
    [Fact]
    public async Task The_sample_content_checks_without_errors()
    {
        var check = await Run("check", "--content", ContentLocation.Find());
        // The tool's own output is the assertion message, so a failure shows what was reported and
        // not just an exit code.
        Assert.True(check.Code == 0, check.Output + check.Error);
    }

    [Fact]
    public async Task A_sound_book_checks_with_a_rating_for_each_page_and_builds()
    {
        MakeBook();

        var check = await Run("check", "--content", Content);
        Assert.True(check.Code == 0, check.Output + check.Error);
        // The 5/5 belongs to the picture that seed 71 gives; a change to PatternPage or to the
        // rating can move it.
        Assert.Contains("products/walk/pages/front.png: note: page \"front\" tracks well (5/5)", check.Output);
        Assert.Contains("check: 0 error(s), 0 warning(s)", check.Output);

        var build = await Run("build", "--content", Content, "--out", Path.Combine(_root, "out"), "--base-url", "http://127.0.0.1:8080");
        Assert.True(build.Code == 0, build.Output + build.Error);
        Assert.True(File.Exists(Path.Combine(_root, "out", "data", "covers", "walk.png")));
    }

    /// <summary>
    /// Folder and catalogue entry become walk-2027 while product.json still says walk. A pattern
    /// page has no file to be named by, so its expected name joins the product string and its place
    /// among the pairs counted from 1: walk_page2. The printed path follows the real folder.
    /// </summary>
    [Fact]
    public async Task A_pattern_page_is_rated_at_its_pair_in_the_product_json_of_its_own_folder_whatever_the_folder_is_named()
    {
        MakeBook();
        var folder = Path.Combine(Content, "products", "walk-2027");
        Directory.Move(Book, folder);
        File.WriteAllText(Path.Combine(Content, "catalogue", "catalogue.json"), """{ "products": [ "walk-2027" ] }""");
        var product = Path.Combine(folder, "product.json");
        // Replace changes nothing when it finds no match, so the searched text has to repeat the
        // pair exactly as ProductJson spaces it.
        File.WriteAllText(product, File.ReadAllText(product).Replace("{ \"page\": \"pages/back.png\" }", "{ \"pattern\": 72 }", StringComparison.Ordinal));

        var check = await Run("check", "--content", Content);

        // Line 7 holds the pairs; column 58 is the pattern's seed.
        Assert.Matches(@"products/walk-2027/product\.json:7:58: (note|warning): page ""walk_page2"" tracks", check.Output);
    }

    /// <summary>
    /// A row holds the name that Spoil switches on, the exit code of check, and a text its output
    /// must contain. Errors give 1; a book with only warnings gives 0. The rows for low-contrast,
    /// repetitive and plain pages stop before the end of the message, so they do not pin down the
    /// details that follow.
    /// </summary>
    public static TheoryData<string, int, string> Spoilt => new()
    {
        { "scene-not-json", 1, "products/walk/scenes/walk.scene.json:3:7: error: not valid JSON: 'n' is an invalid start of a property name" },
        { "unknown-type", 1, "products/walk/scenes/walk.scene.json:5:19: error: unknown component type \"ImageTarget\"" },
        { "unknown-field", 1, "products/walk/scenes/walk.scene.json:5:55: error: ImageTargetBehaviour has no field \"trackable\"" },
        { "missing-asset", 1, "products/walk/scenes/walk.scene.json:8:103: error: asset \"assets/Hose.gltf\" does not exist" },
        { "not-a-page", 1, "products/walk/scenes/walk.scene.json:5:72: error: trackableName \"frnt\" is none of the book's pages (its pages are back, front)" },
        { "two-pages-one-name", 1, "products/walk/product.json:7:55: error: two pages are named \"front\" (a page is named by its file name): the tracker cannot tell them apart" },
        { "no-cover", 0, "products/walk/product.json: warning: walk has no \"cover\"; the menu shows its first page instead" },
        { "cover-missing", 1, "products/walk/product.json:5:12: error: the cover \"cover.png\" does not exist in the book's folder" },
        { "misspelt-key", 1, "products/walk/product.json:3:3: error: unknown field \"titel\" (at titel)" },
        { "bad-accent", 1, "products/walk/product.json:6:13: error: \"accent\" is \"teal\", not a colour written #RRGGBB" },
        { "blank-page", 0, "products/walk/pages/back.png: warning: page \"back\" tracks badly (0/5): blank: the page is one even tone, with nothing to find" },
        { "low-contrast-page", 0, "tracks badly (2/5): low contrast: its tones span" },
        { "repetitive-page", 0, "tracks badly (1/5): repetitive: " },
        { "plain-page", 0, "tracks badly (1/5): too few features: " },
        { "pages-alike", 0, "products/walk/pages/back.png: warning: pages \"front\" and \"back\" of walk look alike to the tracker" },
        { "scene-not-named-after-the-book", 1, "products/walk/product.json: error: no scene is named after the book: the menu opens the scene \"walk\", so name its file scenes/walk.scene.json" },
        { "unlisted-book", 0, "catalogue/catalogue.json: warning: the book folder \"draft\" is not listed in \"products\", so it is not built" },
        { "changed-at-same-version", 1, "products/walk/product.json:4:14: error: the files of walk changed since version 1 was published, but its version did not: devices that hold version 1 will never fetch them; raise the version of walk" },
    };

    /// <summary>
    /// Makes a sound book, spoils it and checks it. Where check must fail, publish has to refuse
    /// the same book as well, so an author cannot get round an error by skipping the check.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spoilt))]
    public async Task A_spoilt_book_is_reported_at_its_place_with_the_exit_code_that_stops_a_publish_on_errors(string spoil, int code, string line)
    {
        MakeBook();
        var published = Path.Combine(_root, "published");
        // This case needs a release of version 1 to compare with, and it has to be published
        // before the book is spoilt. In the other cases the published folder does not exist yet
        // when check is given it.
        if (spoil == "changed-at-same-version")
        {
            Assert.Equal(0, (await Run("publish", "--content", Content, "--to", published, "--base-url", "http://127.0.0.1:8080")).Code);
        }
        Spoil(spoil);

        var check = await Run("check", "--content", Content, "--published", published);

        Assert.True(check.Code == code, $"exit {check.Code}\n{check.Output}{check.Error}");
        Assert.True(check.Output.Contains(line, StringComparison.Ordinal), check.Output);
        // Findings of check are read from standard output, but the refusal to publish from
        // standard error.
        if (code == 1)
        {
            var publish = await Run("publish", "--content", Content, "--to", published, "--base-url", "http://127.0.0.1:8080");
            Assert.Equal(1, publish.Code);
            Assert.Contains("nothing was published", publish.Error);
        }
    }

    private void Spoil(string spoil)
    {
        var scene = Path.Combine(Book, "scenes", "walk.scene.json");
        var product = Path.Combine(Book, "product.json");
        // Replaces every exact occurrence in the file and writes it back unchanged if there is
        // none, so a search text that no longer fits shows up only as a missing message later.
        void Edit(string file, string from, string to) => File.WriteAllText(file, File.ReadAllText(file).Replace(from, to, StringComparison.Ordinal));
        switch (spoil)
        {
            case "scene-not-json": Edit(scene, "{ \"name\": \"FrontPage\",", "{ name: \"FrontPage\","); break;
            case "unknown-type": Edit(scene, "\"ImageTargetBehaviour\"", "\"ImageTarget\""); break;
            case "unknown-field": Edit(scene, "\"trackableName\"", "\"trackable\""); break;
            case "missing-asset": Edit(scene, "assets/House.gltf", "assets/Hose.gltf"); break;
            // The quotes keep the match to the trackableName value; "FrontPage" is not touched.
            case "not-a-page": Edit(scene, "\"front\"", "\"frnt\""); break;
            // The second page keeps the picture of back.png and takes only the file name front, so
            // the names collide while the pictures still differ.
            case "two-pages-one-name":
                Directory.CreateDirectory(Path.Combine(Book, "more"));
                File.Copy(Path.Combine(Book, "pages", "back.png"), Path.Combine(Book, "more", "front.png"));
                Edit(product, "{ \"page\": \"pages/back.png\" }", "{ \"page\": \"more/front.png\" }");
                break;
            // Takes out the whole line with its line feed, which matches only while this source
            // file is saved with LF line ends.
            case "no-cover": Edit(product, "  \"cover\": \"cover.png\",\n", ""); break;
            case "cover-missing": File.Delete(Path.Combine(Book, "cover.png")); break;
            case "misspelt-key": Edit(product, "\"title\"", "\"titel\""); break;
            case "bad-accent": Edit(product, "#2A9D8F", "teal"); break;
            case "blank-page": Page("back", new Mat(1169, 827, MatType.CV_8UC3, Scalar.White)); break;
            case "low-contrast-page":
                using (var page = PatternPage.Create(72))
                {
                    var faint = new Mat();
                    // Squeezes the tones to 0.12 * v + 120: black 0 becomes 120 and white 255
                    // becomes 151, so the pattern is still there but spans about 31 tones.
                    page.ConvertTo(faint, -1, 0.12, 120);
                    Page("back", faint);
                }
                break;
            case "repetitive-page": Page("back", Chessboard()); break;
            case "plain-page":
                // One triangle and one filled rectangle that do not touch: strong contrast, but
                // only seven corners for a tracker to hold on to.
                var plain = new Mat(1169, 827, MatType.CV_8UC3, Scalar.White);
                Cv2.FillConvexPoly(plain, [new Point(100, 900), new Point(420, 250), new Point(700, 1000)], new Scalar(40, 90, 200));
                Cv2.Rectangle(plain, new Rect(80, 80, 260, 170), new Scalar(30, 30, 30), -1);
                Page("back", plain);
                break;
            // The line of text makes the two files differ in their bytes, so the warning has to
            // come from comparing the pictures.
            case "pages-alike":
                using (var front = Cv2.ImRead(Path.Combine(Book, "pages", "front.png")))
                {
                    var copy = front.Clone();
                    Cv2.PutText(copy, "Page two", new Point(60, 1120), HersheyFonts.HersheySimplex, 2, Scalar.Black, 4);
                    Page("back", copy);
                }
                break;
            case "scene-not-named-after-the-book": File.Move(scene, Path.Combine(Book, "scenes", "photo_book.scene.json")); break;
            case "unlisted-book":
                Directory.CreateDirectory(Path.Combine(Content, "products", "draft"));
                File.WriteAllText(Path.Combine(Content, "products", "draft", "product.json"), """{ "product": "draft" }""");
                break;
            // The scene stays valid and version stays 1, so the mismatch with the published
            // release is all there is to report.
            case "changed-at-same-version": Edit(scene, "\"name\": \"House\"", "\"name\": \"Cottage\""); break;
            default: throw new ArgumentException(spoil);
        }
    }

    /// <summary>
    /// Black squares of 60 px on white, the same few corners over and over.
    /// </summary>
    private static Mat Chessboard()
    {
        var board = new Mat(1169, 827, MatType.CV_8UC3, Scalar.White);
        for (var y = 0; y < 1169; y += 60)
        {
            // Odd rows start one square in: y = 60 gives x = 60, 180, 300, while y = 120 starts at
            // 0 again. Squares that pass the right or bottom edge are clipped by OpenCV.
            for (var x = (y / 60 % 2) * 60; x < 827; x += 120)
            {
                Cv2.Rectangle(board, new Rect(x, y, 60, 60), Scalar.Black, -1);
            }
        }
        return board;
    }

    /// <summary>
    /// Takes ownership of the image and disposes it, so a caller must not use it afterwards. An
    /// existing page of that name is overwritten, which is how Spoil swaps the back page.
    /// </summary>
    private void Page(string name, Mat image)
    {
        using (image)
        {
            Cv2.ImWrite(Path.Combine(Book, "pages", name + ".png"), image);
        }
    }

    /// <summary>
    /// Two different seeds keep the pages from looking alike, and the file name front.png is what
    /// the scene's trackableName refers to. The folders come first because neither
    /// File.WriteAllText nor ImWrite creates them.
    /// </summary>
    private void MakeBook()
    {
        Directory.CreateDirectory(Path.Combine(Content, "catalogue"));
        Directory.CreateDirectory(Path.Combine(Book, "pages"));
        Directory.CreateDirectory(Path.Combine(Book, "scenes"));
        Directory.CreateDirectory(Path.Combine(Book, "assets"));
        File.WriteAllText(Path.Combine(Content, "catalogue", "catalogue.json"), """{ "products": [ "walk" ] }""");
        File.WriteAllText(Path.Combine(Book, "product.json"), ProductJson);
        File.WriteAllText(Path.Combine(Book, "scenes", "walk.scene.json"), Scene);
        File.Copy(Path.Combine(ContentLocation.Find(), "models", "House.gltf"), Path.Combine(Book, "assets", "House.gltf"));
        Page("front", PatternPage.Create(71));
        Page("back", PatternPage.Create(72));
        Cv2.ImWrite(Path.Combine(Book, "cover.png"), new Mat(256, 184, MatType.CV_8UC3, new Scalar(80, 160, 40)));
    }

    /// <summary>
    /// A failing exit code is returned, not thrown, so cases can assert on it.
    /// </summary>
    private static Task<(int Code, string Output, string Error)> Run(params string[] arguments) => ToolProcess.RunAsync("ContentBuilder", arguments);
}
