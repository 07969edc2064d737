/*
 * Tests when ContentCache reuses a finished build and when it makes a new one. The constructor
 * writes a one-page book into a temporary folder for each case, and the tests then call Publish or
 * Build repeatedly, changing a source, the address or the built files in between. Reuse shows in
 * an unchanged release folder and an unchanged write time of data.xml; a new publish shows in a
 * different folder. The record named by BuildRecord.FileName lies in the built folder, and the
 * later tests damage it, look for its absence and ask the server for it.
 */
using System.Net;
using OpenCvSharp;
using Trailbook.ContentPipeline.Publishing;
using Trailbook.TestSupport;
using Trailbook.Tracking.Virtual;

namespace Trailbook.Tests.ContentPipeline;

/// <summary>The app's content built once and used again while nothing it is made from changed.</summary>
public sealed class ContentCacheTests : IDisposable
{
    private const string Base = "http://127.0.0.1:8080";
    private readonly string _root = Directory.CreateTempSubdirectory("trailbook-content-cache-").FullName;

    private string Content => Path.Combine(_root, "content");

    private string Published => Path.Combine(_root, "published");

    private string Book => Path.Combine(Content, "products", "walk");

    /// <summary>
    /// Runs before each test case, theory rows included, so damage done by one case cannot reach
    /// the next.
    /// </summary>
    public ContentCacheTests()
    {
        Directory.CreateDirectory(Path.Combine(Content, "catalogue"));
        Directory.CreateDirectory(Path.Combine(Book, "pages"));
        Directory.CreateDirectory(Path.Combine(Book, "scenes"));
        File.WriteAllText(Path.Combine(Content, "catalogue", "catalogue.json"), """{ "products": [ "walk" ] }""");
        File.WriteAllText(Path.Combine(Book, "product.json"), """{ "product": "walk", "version": 1, "pairs": [ { "page": "pages/front.png" } ] }""");
        File.WriteAllText(Path.Combine(Book, "scenes", "walk.scene.json"), """{ "objects": [ { "name": "House" } ] }""");
        using var page = PatternPage.Create(71);
        Cv2.ImWrite(Path.Combine(Book, "pages", "front.png"), page);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void Unchanged_content_is_served_from_the_release_built_before_and_any_change_to_its_sources_or_address_builds_anew()
    {
        var first = ContentCache.Publish(Content, Published, Base);
        // The folder name alone would not reveal a rebuild in place; the write time of the
        // catalogue does.
        var stamp = File.GetLastWriteTimeUtc(Path.Combine(first.ServerFolder, "data", "data.xml"));

        var again = ContentCache.Publish(Content, Published, Base);

        Assert.Equal(first.ServerFolder, again.ServerFolder);
        Assert.Equal(["walk"], again.Products);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(Path.Combine(again.ServerFolder, "data", "data.xml")));

        // Another port is another address in the catalogue's URLs.
        var moved = ContentCache.Publish(Content, Published, "http://127.0.0.1:8081");
        Assert.NotEqual(again.ServerFolder, moved.ServerFolder);
        Assert.Contains("127.0.0.1:8081", File.ReadAllText(Path.Combine(moved.ServerFolder, "data", "data.xml")));

        // An asset added under the book, which no check of product.json would see.
        Directory.CreateDirectory(Path.Combine(Book, "assets"));
        File.WriteAllText(Path.Combine(Book, "assets", "note.txt"), "new");
        // Keeps port 8081 from the call before, so the added asset is the only difference that can
        // cause the new release.
        var changed = ContentCache.Publish(Content, Published, "http://127.0.0.1:8081");
        Assert.NotEqual(moved.ServerFolder, changed.ServerFolder);
        Assert.Equal(changed.ServerFolder, ContentPublish.Current(Published));
    }

    /// <summary>
    /// The last name has no case of its own in the switch below and is handled by its default
    /// branch; a new name needs a case, or it would be treated as that one.
    /// </summary>
    public static TheoryData<string> Damages => ["a built file removed", "a built file cut short", "a built file's byte changed", "the record unreadable", "the record gone", "the record naming a file outside"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_release_or_record_is_built_again_whole(string damage)
    {
        var first = ContentCache.Publish(Content, Published, Base);
        var pair = Path.Combine(first.ServerFolder, "data", "targets", "walk_pair0.dat");
        // Read before the damage, as the measure for the rebuilt file.
        var whole = File.ReadAllBytes(pair);
        var record = Path.Combine(first.ServerFolder, BuildRecord.FileName);
        switch (damage)
        {
            case "a built file removed":
                File.Delete(pair);
                break;
            case "a built file cut short":
                File.WriteAllBytes(pair, whole[..^1]);
                break;
            case "a built file's byte changed":
                // Flips the lowest bit of the last byte, for example 0x41 to 0x40. The length
                // stays the same, so comparing sizes would not notice it.
                File.WriteAllBytes(pair, [.. whole[..^1], (byte)(whole[^1] ^ 1)]);
                break;
            case "the record unreadable":
                File.WriteAllText(record, "{ \"key\": ");
                break;
            case "the record gone":
                File.Delete(record);
                break;
            default:
                // Points an entry of the record at the catalogue source, a path that climbs out of
                // the release folder. Such a record must not count as proof of a whole release.
                File.WriteAllText(record, File.ReadAllText(record).Replace("\"data/data.xml\"", "\"../../../content/catalogue/catalogue.json\"", StringComparison.Ordinal));
                break;
        }

        var rebuilt = ContentCache.Publish(Content, Published, Base);

        // The damaged release is replaced by a new folder, not mended in place. Equal bytes show
        // that the same sources build the same pair file, and the last call shows that the rebuilt
        // release is itself fit for reuse.
        Assert.NotEqual(first.ServerFolder, rebuilt.ServerFolder);
        Assert.Equal(whole, File.ReadAllBytes(Path.Combine(rebuilt.ServerFolder, "data", "targets", "walk_pair0.dat")));
        Assert.Equal(rebuilt.ServerFolder, ContentCache.Publish(Content, Published, Base).ServerFolder);
    }

    /// <summary>
    /// Build writes into the folder it is given, so there is no older release to fall back on and
    /// the record alone marks the folder as complete.
    /// </summary>
    [Fact]
    public void A_build_folder_of_its_own_is_used_again_until_a_build_that_stopped_half_way_left_it_without_its_record()
    {
        var folder = Path.Combine(_root, "app-content");
        ContentCache.Build(Content, folder, Base);
        var catalogue = Path.Combine(folder, "data", "data.xml");
        var stamp = File.GetLastWriteTimeUtc(catalogue);

        ContentCache.Build(Content, folder, Base);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(catalogue));

        // Naming a page that does not exist changes the sources, so the kept build no longer fits,
        // and then makes the new build fail.
        File.WriteAllText(Path.Combine(Book, "product.json"), """{ "product": "walk", "version": 1, "pairs": [ { "page": "pages/gone.png" } ] }""");
        Assert.Throws<Trailbook.ContentPipeline.ContentBuildException>(() => ContentCache.Build(Content, folder, Base));
        // With the record gone, a later call cannot mistake what the failed build left for a
        // finished one.
        Assert.False(File.Exists(Path.Combine(folder, BuildRecord.FileName)));
    }

    [Fact]
    public async Task The_record_is_not_served()
    {
        await using var server = await TempContentServer.StartAsync();
        ContentCache.Publish(Content, server.ContentFolder, server.BaseUrl);
        using var http = new HttpClient();

        // The catalogue has to be found first: without that, a server that serves nothing at all
        // would also pass the check for the record.
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(server.Url("/data/data.xml"))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.Url("/" + BuildRecord.FileName))).StatusCode);
    }
}
