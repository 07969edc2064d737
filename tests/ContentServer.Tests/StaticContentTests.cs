/*
 * Checks over HTTP what the content server hands out and what it refuses: exact bytes,
 * revalidation, ranges, cache headers, unknown paths and ways out of the served folders. xUnit
 * makes a new instance for each test case, so InitializeAsync starts a ServerScope for every one
 * and DisposeAsync ends it. Ordinary requests use the scope's client, while climbing paths go
 * through RawHttp.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Trailbook.ContentServer.Tests;

public sealed class StaticContentTests : IAsyncLifetime
{
    private ServerScope _server = null!;

    public async Task InitializeAsync() => _server = await ServerScope.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The flag chooses between Url and AppUrl, so each path is requested in both forms.
    /// </summary>
    public static TheoryData<string, bool> Files => new()
    {
        { ServerScope.CataloguePath, false },
        { ServerScope.CataloguePath, true },
        { ServerScope.BundlePath, false },
        { ServerScope.BundlePath, true },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task Serves_content_files_byte_exact_with_single_or_doubled_slash(string path, bool asTheAppJoinsIt)
    {
        var url = asTheAppJoinsIt ? _server.AppUrl(path) : _server.Url(path);

        var body = await _server.Client.GetByteArrayAsync(url);

        // The leading slash must go: Path.Combine would take the path as rooted and drop the
        // content folder.
        Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(_server.Host.ContentFolder, path.TrimStart('/'))), body);
    }

    [Fact]
    public async Task Answers_304_to_a_matching_etag_and_206_to_a_range()
    {
        using var first = await _server.Client.GetAsync(_server.AppUrl(ServerScope.BundlePath));
        // Taken from the server's own answer, so the test holds however the tag is computed.
        var etag = first.Headers.ETag;
        Assert.NotNull(etag);

        using var again = new HttpRequestMessage(HttpMethod.Get, _server.AppUrl(ServerScope.BundlePath));
        again.Headers.IfNoneMatch.Add(etag);
        using var notModified = await _server.Client.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        using var ranged = new HttpRequestMessage(HttpMethod.Get, _server.Url(ServerScope.BundlePath));
        // An HTTP range includes its last byte and a C# range does not, so 1000 to 1999 is
        // Bundle[1000..2000], 1000 bytes.
        ranged.Headers.Range = new RangeHeaderValue(1000, 1999);
        using var partial = await _server.Client.SendAsync(ranged);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(ServerScope.Bundle[1000..2000], await partial.Content.ReadAsByteArrayAsync());
        // Content-Range gives the length of the whole file, not of the part sent.
        Assert.Equal(ServerScope.Bundle.Length, partial.Content.Headers.ContentRange?.Length);
    }

    [Fact]
    public async Task Tells_caches_to_revalidate_the_catalogue_and_to_keep_a_data_file_only_under_its_own_hash()
    {
        // All 64 hex digits of the bundle's hash. Its first 16 or all 64 earn the long lifetime of
        // 31536000 seconds, 365 days; 4 or 12 digits, or 16 that do not match, leave the answer at
        // no-cache. The catalogue stays at no-cache even with a version.
        var sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(ServerScope.Bundle));
        var cases = new (string Path, string CacheControl)[]
        {
            (ServerScope.CataloguePath, "no-cache"),
            (ServerScope.CataloguePath + "?v=" + sha[..16], "no-cache"),
            (ServerScope.BundlePath, "no-cache"),
            (ServerScope.BundlePath + "?v=" + sha[..16], "public, max-age=31536000, immutable"),
            (ServerScope.BundlePath + "?v=" + sha, "public, max-age=31536000, immutable"),
            (ServerScope.BundlePath + "?v=" + sha[..4], "no-cache"),
            // Shorter than the 16 digits the content build writes: too weak a version to keep for a year.
            (ServerScope.BundlePath + "?v=" + sha[..12], "no-cache"),
            (ServerScope.BundlePath + "?v=0123456789abcdef", "no-cache"),
        };
        foreach (var (path, expected) in cases)
        {
            using var response = await _server.Client.GetAsync(_server.Url(path));
            Assert.True(response.IsSuccessStatusCode, path);
            // The path sits in both tuples so that a failure names its case. NonValidated gives
            // the header text as received, where the typed property would parse and rewrite it.
            Assert.Equal((path, expected), (path, response.Headers.NonValidated["Cache-Control"].ToString()));
        }
    }

    /// <summary>
    /// Covers existing folders with and without a slash, a file name with a slash after it, and
    /// files that do not exist.
    /// </summary>
    [Theory]
    [InlineData("/data/")]
    [InlineData("/data/data.xml/")]
    [InlineData("/data//")]
    [InlineData("/data")]
    [InlineData("/")]
    [InlineData("/data/missing.xml")]
    [InlineData("/uploads/missing.wav")]
    [InlineData("//root/.local/share/Trailbook/Recordings/missing.wav")]
    public async Task Lists_no_folder_and_answers_404_for_unknown_paths(string path)
    {
        using var response = await _server.Client.GetAsync(_server.AppUrl(path));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// The climbs are written with plain dots, encoded dots (%2e), encoded slashes (%2f) and
    /// encoded backslashes (%5c), since a check made before decoding would miss the last three.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/data/../../secret.txt")]
    [InlineData("/data/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/data/..%2f..%2fsecret.txt")]
    [InlineData("/data/..%5c..%5csecret.txt")]
    [InlineData("//..//secret.txt")]
    [InlineData("/uploads/..%2fsecret.wav")]
    [InlineData("/uploads/../../secret.wav")]
    [InlineData("/..%2f..%2fsecret.wav")]
    public async Task Refuses_paths_that_climb_out_of_the_served_folders(string target)
    {
        // Uri folds "/data/../.." before HttpClient sends it, so the climb would not reach the
        // server; the target is handed to RawHttp as text instead.
        var response = await RawHttp.GetAsync(_server.Host.BaseAddress, target);

        // Any 4xx will do, since the forms may be refused at different stages; what counts is that
        // the secret stays out of the answer.
        Assert.Matches(@"^HTTP/1\.1 4\d\d ", response);
        Assert.DoesNotContain(ServerScope.Secret, response, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Files_reached_through_links_that_leave_the_content_folder_are_not_served()
    {
        var content = Path.Combine(_server.Root, "content");
        var outside = Directory.CreateDirectory(Path.Combine(_server.Root, "outside")).FullName;
        File.WriteAllText(Path.Combine(outside, "passwd"), ServerScope.Secret);
        File.CreateSymbolicLink(Path.Combine(content, "data", "passwd"), Path.Combine(outside, "passwd"));
        Directory.CreateSymbolicLink(Path.Combine(content, "data", "elsewhere"), outside);
        // This link stays inside the content folder and must be served, as the last check shows:
        // where a link leads decides, not that it is one.
        File.CreateSymbolicLink(Path.Combine(content, "data", "catalogue.xml"), Path.Combine(content, "data", "data.xml"));

        // One path ends in a linked file, the other passes through a linked folder.
        foreach (var path in new[] { "/data/passwd", "/data/elsewhere/passwd" })
        {
            using var response = await _server.Client.GetAsync(_server.AppUrl(path));
            Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            Assert.DoesNotContain(ServerScope.Secret, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
        Assert.Equal(File.ReadAllBytes(Path.Combine(content, "data", "data.xml")), await _server.Client.GetByteArrayAsync(_server.AppUrl("/data/catalogue.xml")));
    }
}
