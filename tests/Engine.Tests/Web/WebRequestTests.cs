/*
 * Exercises the engine's web requests from end to end: GETs into memory, downloads to a file and
 * posted forms, against a real content server on this machine. Each test gets its own HeadlessHost
 * and server from xUnit's new instance per test, so fault rules and stored files do not carry
 * over. A test usually sets a fault rule for a path, starts its requests, lets the host run until
 * IsDone, and then reads Error, Bytes or the file. The rules also record what reached the server,
 * which is how the tests show what was sent and what was not.
 */
using System.Collections;
using System.Text;
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Objects;
using Trailbook.Engine.Web;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    /// <summary>
    /// The fixed seed gives the same bytes on each run. The size leaves room to cut the body in
    /// half or slow it down while it is on its way.
    /// </summary>
    private static readonly byte[] Body = TestBytes.Random(300_000, seed: 7);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly HeadlessHost _host = new();
    private TempContentServer _server = null!;

    public async Task InitializeAsync()
    {
        _server = await TempContentServer.StartAsync(faults: new FaultPlan());
        _server.Put("/data/body.bin", Body);
        // GetBytes adds no byte order mark itself, so the mark is written as a character: it
        // becomes the three bytes EF BB BF ahead of the markup.
        _server.Put("/data/text.xml", Encoding.UTF8.GetBytes("\uFEFF<a>é</a>"));
    }

    public async Task DisposeAsync()
    {
        // The host goes first, so that its requests are released while the server they talk to is
        // still there.
        _host.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Runs a request from inside a routine and notes in steps how far it got, so a test can tell
    /// the part before the yield from the part after it.
    /// </summary>
    public sealed class Fetcher : Behaviour
    {
        public readonly List<string> steps = new();

        public IEnumerator Fetch(string url)
        {
            // The using lasts until the routine runs past its last line, so Bytes is read below
            // before the request is released; reading it afterwards would throw.
            using var request = World.Web.Get(url);
            steps.Add("sent");
            yield return request;
            steps.Add($"done {request.IsDone} {request.Bytes.Length} {request.Error}");
        }
    }

    [Fact]
    public async Task A_routine_waits_for_the_request_and_then_reads_the_whole_body_with_a_doubled_slash_in_the_path()
    {
        var fetcher = _host.CreateObject("fetcher").AddComponent<Fetcher>();

        fetcher.StartRoutine(fetcher.Fetch(_server.Url("//data/body.bin")));

        // StartRoutine runs the routine up to its first yield at once, so "sent" is there before
        // any step of the host.
        Assert.Equal(["sent"], fetcher.steps);
        await _host.WaitUntilAsync("the fetching routine to finish", () => fetcher.steps.Count == 2, Patience);
        // The text is "done True 300000 " with a trailing space, because a null Error is
        // interpolated as nothing.
        Assert.Equal($"done True {Body.Length} ", fetcher.steps[1]);
    }

    [Fact]
    public async Task Every_request_names_the_app_and_its_version_and_sends_the_headers_it_is_given()
    {
        var rule = _server.Faults.For("/data/body.bin");
        var file = Path.Combine(_host.World.Folders.TemporaryCache, "body.bin");

        using var plain = _host.World.Web.Get(_server.Url("/data/body.bin"));
        // Finishing the plain request before the download starts fixes the order of rule.Seen,
        // which the assertion on Cache-Control relies on.
        await _host.WaitUntilAsync("the plain request", () => plain.IsDone, Patience);
        using var fresh = _host.World.Web.Download(_server.Url("/data/body.bin"), file, headers: WebService.NoCache);
        await _host.WaitUntilAsync("the fresh download", () => fresh.IsDone, Patience);

        Assert.Equal(["", "no-cache"], rule.Seen.Select(r => r.CacheControl));
        // The version needs at least two numeric parts: "Trailbook/1.2" matches, "Trailbook/1"
        // does not.
        Assert.All(rule.Seen, r => Assert.Matches(@"^Trailbook/\d+(\.\d+)+", r.UserAgent));
    }

    [Fact]
    public async Task Text_is_decoded_with_its_byte_order_mark_removed_and_progress_ends_at_one()
    {
        using var request = _host.World.Web.Get(_server.Url("/data/text.xml"));

        await _host.WaitUntilAsync("the request to finish", () => request.IsDone, Patience);

        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("<a>é</a>", request.Text);
        Assert.Equal(1f, request.DownloadProgress);
        // A GET has no body to send, yet its upload progress also ends at one.
        Assert.Equal(1f, request.UploadProgress);
    }

    [Fact]
    public async Task An_http_error_gives_its_status_line_as_the_error_text()
    {
        using var request = _host.World.Web.Get(_server.Url("/data/missing.xml"));

        await _host.WaitUntilAsync("the request to finish", () => request.IsDone, Patience);

        Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal(404, request.StatusCode);
        // Progress stays below one although the request is done, so code that waits for a progress
        // of one would wait forever after an error; IsDone is the thing to wait for.
        Assert.True(request.DownloadProgress < 1f);
    }

    /// <summary>
    /// The rows cover other schemes, a bare path, a file URL that names a host, an http URL without
    /// a host, and an empty text.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/data/body.bin")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/etc/passwd")]
    [InlineData("file://otherhost/etc/passwd")]
    [InlineData("http:///nohost")]
    [InlineData("")]
    public void Other_urls_are_refused_with_an_error_text_and_never_requested(string url)
    {
        using var request = _host.World.Web.Get(url);

        // Nothing is awaited or stepped here: the refusal is complete when Get returns.
        Assert.True(request.IsDone);
        Assert.StartsWith("Unsupported URL", request.Error);
        Assert.Empty(request.Bytes);
    }

    [Fact]
    public async Task The_local_loader_reads_files_and_reports_a_missing_one()
    {
        // The space in the name becomes %20 in AbsoluteUri, so the loader has to unescape the path
        // to find the file.
        var path = Path.Combine(_host.DataRoot, "local file.bin");
        Directory.CreateDirectory(_host.DataRoot);
        await File.WriteAllBytesAsync(path, Body);
        using var present = _host.World.Web.Get(new Uri(path).AbsoluteUri);
        using var missing = _host.World.Web.Get(new Uri(path + ".gone").AbsoluteUri);
        using var posted = _host.World.Web.Post(new Uri(path).AbsoluteUri, new WebForm().AddField("a", "b"));

        await _host.WaitUntilAsync("both requests to finish", () => present.IsDone && missing.IsDone, Patience);

        Assert.Equal(Body, present.Bytes);
        Assert.Contains("file not found", missing.Error);
        // The wait above leaves this request out. Posting to a file URL has to end in an error
        // even though the file exists.
        Assert.True(posted.IsDone);
        Assert.NotNull(posted.Error);
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("truncate")]
    public async Task A_body_cut_short_is_an_error_and_a_download_leaves_no_file(string fault)
    {
        var rule = _server.Faults.For("/data/body.bin");
        // Either fault cuts the body at 150,000 of its 300,000 bytes, and the one rule applies to
        // both requests below. The discard is there because a conditional expression cannot stand
        // as a statement.
        _ = fault == "drop" ? rule.DropAfter(Body.Length / 2) : rule.Truncate(Body.Length / 2);
        var file = Path.Combine(_host.DataRoot, "out", "body.bin");
        using var inMemory = _host.World.Web.Get(_server.Url("/data/body.bin"));
        using var toFile = _host.World.Web.Download(_server.Url("/data/body.bin"), file);

        await _host.WaitUntilAsync("both downloads to finish", () => inMemory.IsDone && toFile.IsDone, Patience);

        Assert.NotNull(inMemory.Error);
        // The half that did arrive is not handed out: a caller sees either the whole body or none
        // of it.
        Assert.Empty(inMemory.Bytes);
        Assert.NotNull(toFile.Error);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public async Task A_slow_body_shows_progress_between_zero_and_one_before_it_completes()
    {
        _server.Faults.For("/data/body.bin").Throttle(600_000);
        var file = Path.Combine(_host.DataRoot, "slow.bin");
        using var request = _host.World.Web.Download(_server.Url("/data/body.bin"), file);
        var seen = new List<float>();

        await _host.WaitUntilAsync("the request to finish", () =>
        {
            // The wait's condition doubles as the sampler, noting the progress each time it is
            // polled. The throttle keeps the body under way long enough for a poll to fall in the
            // middle of it.
            seen.Add(request.DownloadProgress);
            return request.IsDone;
        }, Patience);

        Assert.Null(request.Error);
        Assert.Contains(seen, p => p is > 0f and < 1f);
        // Sorting must change nothing, so progress never falls from one sample to the next; equal
        // neighbours are allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(Body, await File.ReadAllBytesAsync(file));
    }

    [Fact]
    public async Task A_time_limit_ends_a_stalled_request_and_release_abandons_a_running_download()
    {
        _server.Faults.For("/data/body.bin").Throttle(2_000);
        var file = Path.Combine(_host.DataRoot, "abandoned.bin");
        using var limited = _host.World.Web.Get(_server.Url("/data/body.bin"), TimeSpan.FromMilliseconds(200));
        // Declared without using, because disposing it while it runs is the act under test.
        var abandoned = _host.World.Web.Download(_server.Url("/data/body.bin"), file);
        // Waiting for the file makes sure that the download has begun writing, so its later
        // absence means that it was removed, not that it was never created.
        await _host.WaitUntilAsync("the downloaded file", () => File.Exists(file), Patience);

        abandoned.Dispose();

        // Dispose only asks the download to end; the host has to run on before IsDone is set and
        // the file is gone. IsDone and Error stay readable after the release, while Bytes throws.
        await _host.WaitUntilAsync("both requests to end and the abandoned file to go", () => limited.IsDone && abandoned.IsDone && !File.Exists(file), Patience);
        Assert.Equal("Request timeout", limited.Error);
        Assert.Equal("Request aborted", abandoned.Error);
        Assert.Throws<ObjectDisposedException>(() => abandoned.Bytes);
    }

    [Fact]
    public async Task A_multipart_form_is_posted_with_upload_progress_and_the_server_reads_its_parts()
    {
        var wav = TestWave();
        var form = new WebForm().AddField("action", "audio").AddBinaryData("file", wav, "message.wav", "audio/wav");
        using var request = _host.World.Web.Post(_server.Url("/uploadaudio.php"), form);

        await _host.WaitUntilAsync("the request to finish", () => request.IsDone, Patience);

        Assert.Null(request.Error);
        Assert.Equal(1f, request.UploadProgress);
        // The search compares contents through the whole upload folder, so it depends on neither
        // the name nor the subfolder the server chose.
        var stored = Directory.EnumerateFiles(_server.Host.UploadFolder, "*", SearchOption.AllDirectories).Select(File.ReadAllBytes);
        Assert.Contains(stored, bytes => bytes.SequenceEqual(wav));
    }

    /// <summary>Where a redirect from the content server leads, and whether the request may follow it there.</summary>
    public static TheoryData<string, bool> RedirectTargets => new()
    {
        { "same origin", true },
        { "same origin, relative", true },
        { "another port", false },
        { "another port the setting lists", true },
        { "a local file", false },
        { "a loop", false },
    };

    [Theory]
    [MemberData(nameof(RedirectTargets))]
    public async Task A_redirect_is_followed_only_to_an_allowed_origin_for_bodies_in_memory_and_downloads(string target, bool followed)
    {
        var faults = new FaultPlan();
        // A second server on the same machine differs in its port, which is enough to make it
        // another origin.
        await using var other = await TempContentServer.StartAsync(faults: faults);
        // Different bytes from Body, so a followed redirect also shows which server answered.
        other.Put("/data/body.bin", TestBytes.Random(1000, seed: 8));
        var elsewhere = faults.For("/data/body.bin");
        if (target == "another port the setting lists")
        {
            _host.World.Config["contentOrigins"] = other.BaseUrl;
        }
        // The relative target resolves against /data/moved.bin to /data/body.bin. The loop leads
        // back to the path that redirects, and the last arm serves both rows about another port.
        _server.Faults.For("/data/moved.bin").RedirectTo(target switch
        {
            "same origin" => _server.Url("/data/body.bin"),
            "same origin, relative" => "body.bin",
            "a local file" => "file:///etc/hostname",
            "a loop" => _server.Url("/data/moved.bin"),
            _ => other.Url("/data/body.bin"),
        });
        var file = Path.Combine(_host.DataRoot, "moved.bin");
        using var inMemory = _host.World.Web.Get(_server.Url("/data/moved.bin"));
        using var toFile = _host.World.Web.Download(_server.Url("/data/moved.bin"), file);

        await _host.WaitUntilAsync("both requests to finish", () => inMemory.IsDone && toFile.IsDone, Patience);

        if (followed)
        {
            Assert.Null(inMemory.Error);
            Assert.Null(toFile.Error);
            // The "same origin" rows end at this server's Body, the listed port at the other
            // server's 1,000 bytes.
            Assert.Equal(target.StartsWith("same", StringComparison.Ordinal) ? Body : File.ReadAllBytes(Path.Combine(other.ContentFolder, "data", "body.bin")), inMemory.Bytes);
            Assert.Equal(inMemory.Bytes, File.ReadAllBytes(file));
            return;
        }
        foreach (var request in new[] { inMemory, toFile })
        {
            Assert.StartsWith("Redirect refused", request.Error);
            Assert.True(request.IsPermanentFailure);
        }
        Assert.Empty(inMemory.Bytes);
        Assert.False(File.Exists(file));
        // A refusal comes before the target is contacted, so the other server has counted no
        // request at all.
        Assert.Equal(0, elsewhere.Requests);
    }

    [Fact]
    public async Task A_form_answered_with_a_redirect_is_not_sent_again()
    {
        // Status 307 tells a client to repeat the same method and body at the new address, so
        // following it would submit the form twice. The target is on the same origin, which a GET
        // may follow, so the refusal here is due to the POST.
        _server.Faults.For("/uploadaudio.php").RedirectTo(_server.Url("/uploadaudio2.php"), 307);
        var again = _server.Faults.For("/uploadaudio2.php");
        using var request = _host.World.Web.Post(_server.Url("/uploadaudio.php"), new WebForm().AddField("action", "audio"));

        await _host.WaitUntilAsync("the request to finish", () => request.IsDone, Patience);

        Assert.StartsWith("Redirect refused", request.Error);
        Assert.Equal(0, again.Requests);
    }

    /// <summary>
    /// Half a second of silence: 4,000 samples at 8,000 a second on one channel.
    /// </summary>
    private static byte[] TestWave() => WavWriter.Encode(new float[4_000], channels: 1, frequency: 8_000);
}
