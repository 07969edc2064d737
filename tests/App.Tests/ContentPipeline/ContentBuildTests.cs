/*
 * Runs ContentBuild on the sample content and on small made-up sources, then reads the output back
 * through the catalogue, manifest, bundle and target readers. xUnit creates a new instance for
 * each test case, so each gets its own _root folder, which Dispose deletes. Local turns an address
 * from the catalogue into the path of the built file, which is how the tests get from a catalogue
 * entry to its bytes.
 */
using Trailbook.Content;
using Trailbook.ContentPipeline;
using Trailbook.Engine.Bundles;
using Trailbook.Tracking.Targets;

namespace Trailbook.Tests.ContentPipeline;

public sealed class ContentBuildTests : IDisposable
{
    private const string Base = "http://10.0.0.5:8080/";

    private readonly string _root = Directory.CreateTempSubdirectory("trailbook-build-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_sample_content_builds_the_same_bytes_twice_and_covers_every_kind_of_product()
    {
        // Both builds get the same base address because it is written into the catalogue; with
        // different ones the bytes could not match.
        var first = ContentBuild.Run(ContentLocation.Find(), Path.Combine(_root, "a"), Base);
        var second = ContentBuild.Run(ContentLocation.Find(), Path.Combine(_root, "b"), Base);

        var files = Files(first.ServerFolder);
        // Comparing the sorted names first catches a file that only one build wrote; the loop then
        // compares contents.
        Assert.Equal(files, Files(second.ServerFolder));
        foreach (var file in files)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(first.ServerFolder, file)), File.ReadAllBytes(Path.Combine(second.ServerFolder, file)));
        }

        var catalogue = CatalogueDocument.Parse(File.ReadAllText(Path.Combine(first.ServerFolder, "data", "data.xml")));
        // Entries are keyed by the value of their first attribute, and ToDictionary throws if two
        // products share one.
        var entries = catalogue.SelectNodes("DataCollection/ButtonsData/*")!.Cast<System.Xml.XmlElement>()
            .ToDictionary(e => e.Attributes[0].Value, e => CatalogueEntry.TryRead(e, out _)!);
        Assert.Equal(["ostrel_tower", "ostrel_messages", "ostrel_birds", "ostrel_map", "ostrel_quiz", "ostrel_clr_garden"], entries.Keys);
        // Pair counts in the order of the names above: four for ostrel_tower, one for
        // ostrel_messages, three for ostrel_birds, none for the map and the quiz, two for
        // ostrel_clr_garden.
        Assert.Equal([4, 1, 3, 0, 0, 2], entries.Values.Select(e => e.Pairs.Count));
        Assert.Contains(entries.Keys, k => k.Contains("clr", StringComparison.Ordinal));
        foreach (var (product, entry) in entries.Where(e => e.Value.ARContent.Length > 0))
        {
            // The part from the question mark on depends on the content, so it is cut off before
            // comparing. An address without one would make the slice throw and so fail the test.
            Assert.Equal("http://10.0.0.5:8080/data/android_" + product + ".data", entry.ARContent[..entry.ARContent.IndexOf('?', StringComparison.Ordinal)]);
            SceneBundle.Verify(Local(first.ServerFolder, entry.ARContent));
            using var bundle = SceneBundle.OpenFile(Local(first.ServerFolder, entry.ARContent));
            Assert.Equal([product], bundle.SceneNames);
        }
        var targets = new Dictionary<string, List<string>>();
        foreach (var (product, entry) in entries)
        {
            foreach (var pair in entry.Pairs)
            {
                using var database = TargetDatabase.Load(Local(first.ServerFolder, pair.XmlUrl), Local(first.ServerFolder, pair.DatUrl));
                targets.TryAdd(product, []);
                // Assert.Single also requires that a pair's database holds exactly one target, so
                // the lists below follow the order of the pairs.
                targets[product].Add(Assert.Single(database.Targets).Name);
            }
        }
        Assert.Equal(["tower_model", "tower_explode", "tower_sound", "tower_float"], targets["ostrel_tower"]);
        Assert.Equal(["birds_nest", "birds_film", "birds_robin"], targets["ostrel_birds"]);
        Assert.Equal(["garden_flower", "garden_butterfly"], targets["ostrel_clr_garden"]);
        Assert.True(File.Exists(Path.Combine(first.BuiltInFolder, "scenes", "ostrel_welcome.scene.json")));
        var panels = PackageManifest.Parse(File.ReadAllBytes(Path.Combine(first.WallPanelFolder, PackageManifest.FileName)));
        var panel = Assert.Single(panels.Bundles);
        Assert.Equal(("dovrin park", "dovrinpark.data"), (panel.Name, panel.File));
        SceneBundle.Verify(Path.Combine(first.WallPanelFolder, panel.File));
    }

    /// <summary>
    /// The second value is a fragment that the error message must contain, so the wording around it
    /// may change but the named file or field may not.
    /// </summary>
    [Theory]
    [InlineData("""{ "product": "p", "pairs": [ { "pattern": 1, "imgsize": 3 } ] }""", "product.json")]
    [InlineData("""{ "product": "p", "pairs": [ { "page": "../../../secret.png" } ] }""", "outside the product folder")]
    [InlineData("""{ "product": "p", "pairs": [ { "page": "pages/none.png" } ] }""", "pages/none.png\" does not exist")]
    [InlineData("""{ "product": "p", "scenes": [ "absent" ] }""", "no scene file")]
    [InlineData("""{ "title": "no product string" }""", "\"product\" is missing")]
    public void A_source_that_cannot_be_built_is_reported_with_the_file_it_concerns(string productJson, string expected)
    {
        var content = Path.Combine(_root, "content");
        Directory.CreateDirectory(Path.Combine(content, "catalogue"));
        Directory.CreateDirectory(Path.Combine(content, "products", "p", "scenes"));
        File.WriteAllText(Path.Combine(content, "catalogue", "catalogue.json"), """{ "products": [ "p" ] }""");
        File.WriteAllText(Path.Combine(content, "products", "p", "product.json"), productJson);
        // A scene file does exist, so the row asking for "absent" fails over that name and not
        // over an empty folder.
        File.WriteAllText(Path.Combine(content, "products", "p", "scenes", "present.scene.json"), """{ "objects": [] }""");

        var failure = Assert.Throws<ContentBuildException>(() => ContentBuild.Run(content, Path.Combine(_root, "out"), Base));

        Assert.Contains(expected, failure.Message);
    }

    /// <summary>
    /// Paths relative to the folder make two builds comparable, and the ordinal sort is needed
    /// because Directory.GetFiles promises no order.
    /// </summary>
    private static List<string> Files(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(folder, f)).Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void Every_served_file_is_named_with_its_size_and_hash_and_a_url_that_changes_with_its_content()
    {
        var report = ContentBuild.Run(ContentLocation.Find(), Path.Combine(_root, "a"), Base);

        var catalogue = CatalogueDocument.Parse(File.ReadAllText(Path.Combine(report.ServerFolder, "data", "data.xml")));
        var entries = catalogue.SelectNodes("DataCollection/ButtonsData/*")!.Cast<System.Xml.XmlElement>().Select(e => CatalogueEntry.TryRead(e, out _)!).ToList();
        var files = entries.Where(e => e.ARContent.Length > 0).Select(e => (e.ARContent, e.BundleCheck))
            .Concat(entries.SelectMany(e => e.Pairs).SelectMany(p => new[] { (p.XmlUrl, p.XmlCheck), (p.DatUrl, p.DatCheck) }))
            .ToList();
        // The sample's ten pairs give 20 files, so a count above 20 shows that bundles are covered
        // too.
        Assert.True(files.Count > 20);
        foreach (var (url, check) in files)
        {
            var bytes = File.ReadAllBytes(Local(report.ServerFolder, url));
            var sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
            // The address sits on both sides so that a failure names the file concerned; the cast
            // makes the length match the long in Size.
            Assert.Equal((url, (long)bytes.Length, sha), (url, check!.Size, check.Sha256));
            // The query is the first 16 hex digits of the file's SHA-256, so changed content gets
            // a new address.
            Assert.EndsWith("?v=" + sha[..16], url, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("http://10.0.0.5:8080")]
    [InlineData("http://10.0.0.5:8080/")]
    [InlineData(" http://10.0.0.5:8080// ")]
    public void The_base_url_is_taken_with_or_without_its_trailing_slash_and_no_url_doubles_a_slash(string baseUrl)
    {
        var report = ContentBuild.Run(ContentLocation.Find(), Path.Combine(_root, "a"), baseUrl);

        var catalogue = File.ReadAllText(Path.Combine(report.ServerFolder, "data", "data.xml"));
        // Takes each address from "http" up to the next opening angle bracket, which ends the
        // element's text.
        var urls = System.Text.RegularExpressions.Regex.Matches(catalogue, "http[^<]*").Select(m => m.Value).ToList();
        Assert.NotEmpty(urls);
        Assert.All(urls, url => Assert.StartsWith("http://10.0.0.5:8080/data/", url, StringComparison.Ordinal));
        // The scheme's own double slash is skipped by cutting off the first seven characters.
        Assert.All(urls, url => Assert.DoesNotContain("//", url["http://".Length..], StringComparison.Ordinal));
    }

    /// <summary>
    /// In order: no scheme, a scheme other than http, a query after the path, and an empty text.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.5:8080")]
    [InlineData("ftp://10.0.0.5/")]
    [InlineData("http://10.0.0.5/?x=1")]
    [InlineData("")]
    public void A_base_url_that_is_not_http_is_refused_before_anything_is_built(string baseUrl)
    {
        var failure = Assert.Throws<ContentBuildException>(() => ContentBuild.Run(ContentLocation.Find(), Path.Combine(_root, "out"), baseUrl));

        Assert.Contains("is not an http or https URL", failure.Message, StringComparison.Ordinal);
        // The output folder must not even exist, which shows that the address is checked before
        // the first write.
        Assert.False(Directory.Exists(Path.Combine(_root, "out")));
    }

    private static string Local(string serverFolder, string url)
    {
        var path = new Uri(url).AbsolutePath;
        return Path.Combine(serverFolder, path.TrimStart('/'));
    }
}
