/*
 * Checks how a FaultPlan distorts the answers of a running content server. Each test gets its own
 * server from InitializeAsync, started with the same plan object the test then changes, so a rule
 * added after the start still applies to the next request. A rule is bound to one path, and the
 * tests read back the status, the bytes received and the error seen by the client. ReadAsync
 * serves the two tests whose body breaks off, because they need both the partial bytes and the
 * exception.
 */
using System.Net;
using Trailbook.ContentServer.Faults;

namespace Trailbook.ContentServer.Tests;

public sealed class FaultTests : IAsyncLifetime
{
    private readonly FaultPlan _faults = new();
    private ServerScope _server = null!;

    public async Task InitializeAsync() => _server = await ServerScope.StartAsync(_faults);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task Fails_the_first_requests_then_serves_while_other_paths_stay_untouched()
    {
        // The rule is written with doubled slashes while AppUrl requests "//data/data.xml", so the
        // match must not depend on how many slashes separate the segments.
        var rule = _faults.For("//data//data.xml").FailFirst(2);

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await _server.Client.GetAsync(_server.AppUrl(ServerScope.CataloguePath));
            statuses.Add(response.StatusCode);
        }

        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK], statuses);
        Assert.Equal(ServerScope.Catalogue, await _server.Client.GetByteArrayAsync(_server.AppUrl(ServerScope.CataloguePath)));
        // The count covers failed and served requests alike: 2 failures, 1 success in the loop and
        // 1 more download make 4.
        Assert.Equal(4, rule.Requests);
        Assert.Equal(ServerScope.Bundle, await _server.Client.GetByteArrayAsync(_server.AppUrl(ServerScope.BundlePath)));
    }

    [Fact]
    public async Task Drops_the_connection_after_some_of_the_body()
    {
        _faults.For(ServerScope.BundlePath).DropAfter(10_000);

        var (response, received, failure) = await ReadAsync(ServerScope.BundlePath);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.IsAssignableFrom<IOException>(failure);
        Assert.Equal(ServerScope.Bundle[..10_000], received);
    }

    [Fact]
    public async Task Truncates_the_body_under_the_full_content_length()
    {
        _faults.For(ServerScope.BundlePath).Truncate(10_000);

        var (response, received, failure) = await ReadAsync(ServerScope.BundlePath);

        Assert.Equal(ServerScope.Bundle.Length, response.Content.Headers.ContentLength);
        // The header promised 100,000 bytes and 10,000 came, which the client reports as a
        // response that ended early.
        Assert.Equal(HttpRequestError.ResponseEnded, Assert.IsType<HttpIOException>(failure).HttpRequestError);
        Assert.Equal(ServerScope.Bundle[..10_000], received);
    }

    [Fact]
    public async Task Throttles_the_body_into_slices_that_arrive_one_after_another()
    {
        _faults.For(ServerScope.PairXmlPath).Throttle(2_000);

        // Returning at the headers leaves the body unread; otherwise GetAsync would buffer all of
        // it and the first read could not show a partial arrival.
        using var response = await _server.Client.GetAsync(_server.Url(ServerScope.PairXmlPath), HttpCompletionOption.ResponseHeadersRead);
        var body = await response.Content.ReadAsStreamAsync();
        var first = new byte[ServerScope.PairXml.Length];
        var firstRead = await body.ReadAsync(first);
        using var rest = new MemoryStream();
        await body.CopyToAsync(rest);

        // A body sent in one piece could fill the 1,000-byte buffer at once, so a first read of 1
        // to 999 bytes shows slicing.
        Assert.InRange(firstRead, 1, ServerScope.PairXml.Length - 1);
        Assert.Equal(ServerScope.PairXml, first[..firstRead].Concat(rest.ToArray()).ToArray());
    }

    [Fact]
    public async Task Replaces_the_body_even_of_a_missing_file_until_reset()
    {
        var rule = _faults.For(ServerScope.CataloguePath).ReplaceBody("<<not xml"u8.ToArray(), "text/xml");
        _faults.For("/data/nowhere.xml").ReplaceBody("elsewhere"u8.ToArray());

        Assert.Equal("<<not xml", await _server.Client.GetStringAsync(_server.AppUrl(ServerScope.CataloguePath)));
        Assert.Equal("elsewhere", await _server.Client.GetStringAsync(_server.AppUrl("/data/nowhere.xml")));
        rule.Reset();
        Assert.Equal(ServerScope.Catalogue, await _server.Client.GetByteArrayAsync(_server.AppUrl(ServerScope.CataloguePath)));
    }

    /// <summary>
    /// Stops at the headers so that a broken body fails inside the try, where the bytes copied so
    /// far survive in the stream. An IOException is returned as data; other exceptions still fail
    /// the test.
    /// </summary>
    private async Task<(HttpResponseMessage Response, byte[] Received, Exception? Failure)> ReadAsync(string path)
    {
        var response = await _server.Client.GetAsync(_server.AppUrl(path), HttpCompletionOption.ResponseHeadersRead);
        using var received = new MemoryStream();
        try
        {
            await (await response.Content.ReadAsStreamAsync()).CopyToAsync(received);
            return (response, received.ToArray(), null);
        }
        catch (IOException e)
        {
            return (response, received.ToArray(), e);
        }
    }
}
