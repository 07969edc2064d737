/*
 * Publishes successive versions of a one-page book with ContentPublish.Run and looks at the result
 * over HTTP and on disk. MakeBook writes the sources, Run builds them into a release under the
 * server's folder, and Catalogue reads back the version and file addresses that a client would
 * see. The long test publishes three versions in order, and its later checks rely on tags and
 * bytes taken from the first. The other test makes a build fail and expects the earlier release to
 * stay current.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Xml;
using OpenCvSharp;
using Trailbook.ContentPipeline.Publishing;
using Trailbook.TestSupport;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tests.ContentPipeline;

/// <summary>Publishing into the folder the real content server serves, while requests run against it.</summary>
public sealed class PublishTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("trailbook-publish-").FullName;

    private string Scene => Path.Combine(_content, "products", "walk", "scenes", "walk.scene.json");

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public async Task A_publish_switches_the_served_release_in_one_step_keeps_the_previous_for_downloads_begun_and_tags_files_by_content()
    {
        MakeBook(version: 1, model: "House");
        await using var server = await TempContentServer.StartAsync();
        using var http = new HttpClient();
        ContentPublish.Run(_content, server.ContentFolder, server.BaseUrl);
        var first = await Catalogue(http, server);
        var bundle1 = first.Bundle;
        var pairTag = (await http.GetAsync(first.PairUrl)).Headers.ETag!.Tag;
        // Tag and bytes of the old bundle have to be taken now, since the resumed download further
        // down is compared with them.
        var oldBundle = await http.GetByteArrayAsync(bundle1);
        var bundleTag = (await http.GetAsync(bundle1)).Headers.ETag!.Tag;

        // Requests keep coming while the next version is published: none may miss or find half a catalogue.
        using var stop = new CancellationTokenSource();
        // Only the background task adds to this list, and it is read only after that task has been
        // awaited; a List is not safe to share between threads otherwise.
        var seen = new List<(HttpStatusCode Status, int? Version)>();
        var hammer = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var response = await http.GetAsync(server.Url("/data/data.xml"));
                var text = await response.Content.ReadAsStringAsync();
                // Only a successful answer is parsed. A catalogue cut short would make LoadXml
                // throw inside the task, and the exception would surface where the task is
                // awaited.
                seen.Add((response.StatusCode, response.IsSuccessStatusCode ? VersionIn(text) : null));
            }
        });
        File.WriteAllText(Scene, File.ReadAllText(Scene).Replace("House", "Cottage", StringComparison.Ordinal));
        // Only the version and the scene change; the page is drawn from the same seed, which the
        // comparison of pair tags below depends on.
        MakeBook(version: 2, model: "Cottage");
        var report = ContentPublish.Run(_content, server.ContentFolder, server.BaseUrl);
        // Leaves time for requests to arrive after the switch as well as during it.
        await Task.Delay(200);
        await stop.CancelAsync();
        // The token is not passed to the request, so the loop ends after its current answer
        // instead of with a cancellation exception.
        await hammer;

        // Assert.All passes on an empty list, so this makes sure the loop got any answers.
        Assert.NotEmpty(seen);
        Assert.All(seen, s => Assert.Equal(HttpStatusCode.OK, s.Status));
        Assert.All(seen, s => Assert.Contains(s.Version, new int?[] { 1, 2 }));
        var second = await Catalogue(http, server);
        Assert.Equal(2, second.Version);
        Assert.NotEqual(bundle1, second.Bundle);
        // The page did not change, so its file keeps its tag and, for origins that tag by time, its time.
        Assert.Equal(pairTag, (await http.GetAsync(second.PairUrl)).Headers.ETag!.Tag);
        var pairFile = Path.Combine("data", "targets", "walk_pair0.dat");
        Assert.Equal(File.GetLastWriteTimeUtc(Path.Combine(report.Previous!, pairFile)), File.GetLastWriteTimeUtc(Path.Combine(report.Release, pairFile)));
        Assert.NotEqual(bundleTag, (await http.GetAsync(second.Bundle)).Headers.ETag!.Tag);

        // A download of the old bundle begun before the publish resumes with its tag and gets the old bytes.
        using (var resume = new HttpRequestMessage(HttpMethod.Get, bundle1))
        {
            // Asks for everything from byte 100 on, provided the file still carries the old tag.
            // If it did not, If-Range would turn the answer into a plain 200 with the whole body,
            // so status 206 proves that the old bundle is still there.
            resume.Headers.Range = new RangeHeaderValue(100, null);
            resume.Headers.IfRange = new RangeConditionHeaderValue(new EntityTagHeaderValue(bundleTag));
            using var rest = await http.SendAsync(resume);
            Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
            Assert.Equal(oldBundle[100..], await rest.Content.ReadAsByteArrayAsync());
        }
        using (var unchanged = new HttpRequestMessage(HttpMethod.Get, server.Url("/data/data.xml")))
        {
            // Sends back the tag the catalogue has just been given; a match is answered with 304
            // and no body.
            unchanged.Headers.IfNoneMatch.Add(new EntityTagHeaderValue((await http.GetAsync(server.Url("/data/data.xml"))).Headers.ETag!.Tag));
            Assert.Equal(HttpStatusCode.NotModified, (await http.SendAsync(unchanged)).StatusCode);
        }

        // The next publish lets the oldest release go; two stay.
        MakeBook(version: 3, model: "Cottage");
        ContentPublish.Run(_content, server.ContentFolder, server.BaseUrl);
        Assert.Equal(2, Directory.GetDirectories(Path.Combine(server.ContentFolder, ContentPublish.ReleasesFolder)).Length);
        Assert.Equal(3, (await Catalogue(http, server)).Version);
    }

    [Fact]
    public void A_publish_that_fails_to_build_leaves_the_served_release_as_it_was()
    {
        MakeBook(version: 1, model: "House");
        // Lies inside the content folder, so Dispose removes it together with the sources.
        var root = Path.Combine(_content, "served");
        var served = ContentPublish.Run(_content, root, "http://127.0.0.1:8080").Release;
        // MakeBook never writes gone.png, so the build fails on a missing page.
        File.WriteAllText(Path.Combine(_content, "products", "walk", "product.json"), "{ \"product\": \"walk\", \"pairs\": [ { \"page\": \"pages/gone.png\" } ] }");

        Assert.Throws<Trailbook.ContentPipeline.ContentBuildException>(() => ContentPublish.Run(_content, root, "http://127.0.0.1:8080"));

        Assert.Equal(served, ContentPublish.Current(root));
        // Comparing the whole list of folders also shows that the failed build left no half-made
        // release behind.
        Assert.Equal([served], Directory.GetDirectories(Path.Combine(root, ContentPublish.ReleasesFolder)));
    }

    /// <summary>
    /// Can be called again to write the next version over the last. Seed 71 is fixed, so the page
    /// stays the same while version and model name vary. In the $$ strings, double braces insert a
    /// value and single ones are plain JSON.
    /// </summary>
    private void MakeBook(int version, string model)
    {
        var book = Path.Combine(_content, "products", "walk");
        Directory.CreateDirectory(Path.Combine(_content, "catalogue"));
        Directory.CreateDirectory(Path.Combine(book, "pages"));
        Directory.CreateDirectory(Path.Combine(book, "scenes"));
        File.WriteAllText(Path.Combine(_content, "catalogue", "catalogue.json"), """{ "products": [ "walk" ] }""");
        File.WriteAllText(Path.Combine(book, "product.json"), $$"""{ "product": "walk", "version": {{version}}, "pairs": [ { "page": "pages/front.png" } ] }""");
        File.WriteAllText(Scene, $$"""{ "objects": [ { "name": "{{model}}" } ] }""");
        using var page = PatternPage.Create(71);
        Cv2.ImWrite(Path.Combine(book, "pages", "front.png"), page);
    }

    /// <summary>
    /// Reads the first Product entry, which is enough for a catalogue of one book. A missing
    /// element ends in an exception and so fails the test.
    /// </summary>
    private static async Task<(int Version, string Bundle, string PairUrl)> Catalogue(HttpClient http, TempContentServer server)
    {
        var document = new XmlDocument();
        document.LoadXml(await http.GetStringAsync(server.Url("/data/data.xml")));
        var entry = document.SelectSingleNode("DataCollection/ButtonsData/Product")!;
        return (int.Parse(entry["Version"]!.InnerText), entry["ARContent_Android"]!.InnerText, entry["Pair"]!["DATdata"]!.InnerText);
    }

    private static int? VersionIn(string catalogue)
    {
        var document = new XmlDocument();
        document.LoadXml(catalogue);
        return int.Parse(document.SelectSingleNode("DataCollection/ButtonsData/Product/Version")!.InnerText);
    }
}
