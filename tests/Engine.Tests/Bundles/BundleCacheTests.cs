/*
 * Runs the bundle cache of a headless host against a local content server whose faults can be set
 * per path. A test puts a bundle on the server, asks the cache for a URL and version, and steps
 * the host through CompleteAsync until the request is done. It then looks at the request, the
 * files in the cache folder and the number of requests the server saw. The host and its cache may
 * be replaced halfway to act out a restart, while the root folder and the server stay the same.
 */
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Bundles;

public sealed class BundleCacheTests : IAsyncLifetime
{
    private const string BundlePath = "/data/android_pack.data";
    /// <summary>
    /// The limit passed to every wait here, for the cache becoming ready as well as for a request
    /// finishing.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Shared by all the tests as the expected content, so it must not be changed in place. The
    /// damage tests work on a slice or on bytes read back from disk.
    /// </summary>
    private static readonly byte[] Bundle = TestBundles.Make("pack", "packscene");

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with an empty folder of
    /// its own. A restart within a test reuses it, which is what lets stored bundles be found
    /// again.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("trailbook-cache-").FullName;
    private HeadlessHost _host = null!;
    private TempContentServer _server = null!;

    private string Url => _server.Url(BundlePath);

    /// <summary>
    /// Looked up through _host on each use, because some tests dispose the host and put another in
    /// its place. A cache kept in a local variable would belong to the old world after that.
    /// </summary>
    private BundleCache Cache => _host.World.Bundles;

    public async Task InitializeAsync()
    {
        _host = new HeadlessHost(_root);
        _server = await TempContentServer.StartAsync(faults: new FaultPlan());
        _server.Put(BundlePath, Bundle);
    }

    /// <summary>
    /// The folder goes last, after the host that works in it has been disposed; an open file could
    /// make the deletion fail on Windows.
    /// </summary>
    public async Task DisposeAsync()
    {
        _host.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The lengths are 1.5 GiB, which still fits a signed 32-bit integer, and 10 GiB, which does
    /// not fit even an unsigned one. Both must be refused by comparison with MaxEntryBytes, with
    /// the length reported unshortened.
    /// </summary>
    [Theory]
    [InlineData(1_610_612_736L)]
    [InlineData(10_737_418_240L)]
    public async Task A_bundle_announcing_a_huge_file_is_refused_naming_the_bundle_and_leaves_no_temporary_file(long length)
    {
        _server.Put(BundlePath, HostileFiles.BundleAnnouncing(length));
        await _host.WaitUntilAsync("the bundle cache to be ready", () => Cache.IsReady, Patience);

        using var request = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1));

        Assert.StartsWith($"the bundle downloaded from {Url} is damaged", request.Error);
        Assert.Contains($"\"{HostileFiles.HugeEntry}\" at {length} bytes, more than the {SceneBundle.MaxEntryBytes} bytes", request.Error);
        Assert.True(request.IsPermanentFailure);
        // Looks at the whole folder, not just StoredFiles, because a permanent failure must not
        // leave a partial download for resuming either.
        Assert.Empty(Directory.GetFiles(Cache.Folder));
    }

    /// <summary>
    /// Sets up a clash: the old key holds versions 1 and 2, and the new key already holds a
    /// different bundle as version 2. Only version 1 can move, so Rekey returns 1.
    /// </summary>
    [Fact]
    public async Task Rekeying_files_every_stored_version_under_the_new_key_with_its_bytes_and_keeps_what_the_new_key_holds()
    {
        await _host.WaitUntilAsync("the bundle cache to be ready", () => Cache.IsReady, Patience);
        using (var first = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1)))
        using (var second = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 2)))
        {
            Assert.Null(first.Error ?? second.Error);
        }
        var other = TestBundles.Make("other", "otherscene");
        _server.Put("/data/other.data", other);
        var newKey = _server.Url("/data/renamed.data");
        // The `from` argument separates the key from the source: the bytes come from other.data
        // but are filed under newKey.
        using (var held = await CompleteAsync(Cache.LoadFromCacheOrDownload(newKey, 2, from: _server.Url("/data/other.data"))))
        {
            Assert.Null(held.Error);
        }

        Assert.Equal(1, Cache.Rekey(url => url == Url ? newKey : null));

        // Version 2 stays under the old key because its place under the new one is taken; it is
        // neither moved nor deleted.
        Assert.Equal((false, true, true, true), (Cache.IsVersionCached(Url, 1), Cache.IsVersionCached(Url, 2), Cache.IsVersionCached(newKey, 1), Cache.IsVersionCached(newKey, 2)));
        Assert.Equal(Bundle, File.ReadAllBytes(Cache.LoadBundle(newKey, 1)!.FilePath));
        Assert.Equal(other, File.ReadAllBytes(Cache.LoadBundle(newKey, 2)!.FilePath));
        // A second pass finds nothing to move, as the one version left under the old key still
        // clashes, so repeating a rekey is harmless.
        Assert.Equal(0, Cache.Rekey(url => url == Url ? newKey : null));
    }

    /// <summary>Bundles whose hashes are right but whose content cannot be opened safely, and what the refusal names.</summary>
    public static TheoryData<string, string> UnsafeBundles => new()
    {
        { "a JPEG cut to 16 bytes", "assets/picture.jpg: a JPEG image whose segment runs past its end" },
        { "a 16384x16384 PNG", "assets/picture.png: a picture of 16384x16384 pixels is larger than the 4096x4096 this app decodes" },
        { "a PNG whose pixels are cut off", "assets/picture.png: not a readable PNG or JPEG image" },
        { "a 9 MB scene", "scenes/packscene.scene.json: the scene file is 9 MB, more than the 8 MB a scene may be" },
    };

    [Theory]
    [MemberData(nameof(UnsafeBundles))]
    public async Task A_bundle_whose_content_cannot_be_opened_is_refused_and_not_kept(string content, string refusal)
    {
        var files = TestBundles.Files("packscene");
        // The usual picture is taken out so that the bundle holds just the content under test; the
        // two PNG cases put their own in its place.
        files.Remove("assets/picture.png");
        var png = TestImages.NoisePng(64, 64, seed: 3);
        switch (content)
        {
            case "a JPEG cut to 16 bytes":
                files["assets/picture.jpg"] = TestImages.Sample("baboon.jpg")[..16];
                break;
            case "a 16384x16384 PNG":
                files["assets/picture.png"] = TestImages.GreyPng(16384, 16384);
                break;
            case "a PNG whose pixels are cut off":
                files["assets/picture.png"] = png[..(png.Length / 2)];
                break;
            default:
                // 9 << 20 is 9,437,184 characters of one byte each, so the name alone takes the
                // scene past 8 MB while the JSON stays well formed.
                files[Trailbook.Engine.Scenes.SceneManager.PathOf("packscene")] = System.Text.Encoding.UTF8.GetBytes(
                    $$"""{ "scene": "packscene", "objects": [ { "name": "{{new string('x', 9 << 20)}}" } ] }""");
                break;
        }
        // The bundle is written after the bad content is in place, so its hashes match that
        // content and the refusal has to come from looking at the content itself.
        _server.Put(BundlePath, SceneBundleWriter.Write("pack", ["packscene"], files));
        await _host.WaitUntilAsync("the bundle cache to be ready", () => Cache.IsReady, Patience);

        using var request = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1));

        Assert.Equal($"the bundle downloaded from {Url} is refused: {refusal}", request.Error);
        Assert.True(request.IsPermanentFailure);
        Assert.Empty(Directory.GetFiles(Cache.Folder));
    }

    /// <summary>
    /// Version and full URL both belong to the key: another version or an added query string is a
    /// miss. The rule is used here only to count requests, not to cause a fault.
    /// </summary>
    [Fact]
    public async Task A_download_is_kept_under_its_url_and_version_and_survives_a_restart()
    {
        var rule = _server.Faults.For(BundlePath);
        await _host.WaitUntilAsync("the bundle cache to be ready", () => Cache.IsReady, Patience);

        using (var first = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 3)))
        {
            Assert.Null(first.Error);
            Assert.False(first.FromCache);
            Assert.Equal(1f, first.Progress);
        }

        Assert.True(Cache.IsVersionCached(Url, 3));
        Assert.False(Cache.IsVersionCached(Url, 4));
        Assert.False(Cache.IsVersionCached(Url + "?other", 3));
        // No frame is stepped between the call and the check, so a hit has to be known as soon as
        // the request is returned.
        Assert.True(Cache.LoadFromCacheOrDownload(Url, 3).FromCache);
        _host.Dispose();
        _host = new HeadlessHost(_root);
        await _host.WaitUntilAsync("the bundle cache to be ready", () => Cache.IsReady, Patience);
        Assert.True(Cache.IsVersionCached(Url, 3));
        // One request in all: neither the second load nor the restart went back to the server.
        Assert.Equal(1, rule.Requests);

        // Loading the bundle is what makes its scene available to LoadScene; the label's text then
        // proves that the scene came from the bundle.
        Assert.NotNull(Cache.LoadBundle(Url, 3));
        _host.World.Scenes.LoadScene("packscene");
        Assert.Equal("packscene", _host.World.Find("Title")!.GetComponent<Label>()!.text);
    }

    /// <summary>
    /// The three kinds of damage call for different checks: a wrong length, a right length with
    /// wrong content, and a sound bundle whose record cannot be read.
    /// </summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("altered")]
    [InlineData("record lost")]
    public async Task A_damaged_stored_bundle_is_removed_and_downloaded_again(string damage)
    {
        var rule = _server.Faults.For(BundlePath);
        (await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1))).Dispose();
        var stored = Directory.GetFiles(Cache.Folder, "*.bundle").Single();
        switch (damage)
        {
            case "truncated":
                File.WriteAllBytes(stored, Bundle[..(Bundle.Length - 10)]);
                break;
            case "altered":
                var bytes = File.ReadAllBytes(stored);
                // XOR with a non-zero value always changes the byte, and the length stays the
                // same, so comparing sizes would not reveal this damage.
                bytes[bytes.Length / 2] ^= 0x55;
                File.WriteAllBytes(stored, bytes);
                break;
            default:
                File.WriteAllText(Path.ChangeExtension(stored, ".json"), "{ not json");
                break;
        }

        // The question itself triggers the check and the removal, so it has to come before looking
        // for the file. The log line tells that a new download will follow.
        Assert.False(Cache.IsVersionCached(Url, 1));
        Assert.False(File.Exists(stored));
        Assert.Contains(_host.Log, e => e.Message.Contains("will be downloaded again", StringComparison.Ordinal));

        using var again = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1));
        Assert.False(again.FromCache);
        Assert.Null(again.Error);
        // One request for the first download and one for the replacement, which ends up at the
        // same path as the removed file.
        Assert.Equal(2, rule.Requests);
        Assert.Equal(Bundle, File.ReadAllBytes(stored));
    }

    /// <summary>
    /// Covers a broken connection, a short body, an error status and a complete answer that is no
    /// bundle. In all four the request still finishes, with Error set rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("dropped at half")]
    [InlineData("truncated body")]
    [InlineData("server error")]
    [InlineData("not a bundle")]
    public async Task A_failed_or_damaged_download_is_reported_and_leaves_nothing_in_the_cache(string fault)
    {
        var rule = _server.Faults.For(BundlePath);
        _ = fault switch
        {
            "dropped at half" => rule.DropAfter(Bundle.Length / 2),
            "truncated body" => rule.Truncate(Bundle.Length / 2),
            "server error" => rule.FailFirst(1),
            _ => rule.ReplaceBody("<html>proxy error</html>"u8.ToArray(), "text/html"),
        };

        using var request = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1));

        Assert.NotNull(request.Error);
        Assert.False(Cache.IsVersionCached(Url, 1));
        // StoredFiles leaves out partial downloads, which a broken connection may rightly leave
        // behind for resuming.
        Assert.Empty(StoredFiles());
        Assert.Null(Cache.LoadBundle(Url, 1));
        // Clearing the fault and asking again shows that the failure is not remembered against
        // this URL and version.
        rule.Reset();
        using var retry = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1));
        Assert.Null(retry.Error);
    }

    [Fact]
    public async Task A_download_cut_off_at_sixty_percent_resumes_in_the_next_run_where_it_stopped_and_stores_the_whole_bundle()
    {
        var rule = _server.Faults.For(BundlePath).DropAfter(Bundle.Length * 6 / 10);
        using (var cut = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1)))
        {
            Assert.NotNull(cut.Error);
            // A cut connection is not a permanent failure, unlike refused content, so the same
            // request may be tried again.
            Assert.False(cut.IsPermanentFailure);
        }
        rule.Reset();
        // A new host over the same root has nothing in memory of the first attempt, so whatever it
        // resumes from must have been on disk.
        _host.Dispose();
        _host = new HeadlessHost(_root);

        using var resumed = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1));

        Assert.Null(resumed.Error);
        // The server sent at most 60 percent, and somewhat less may have been stored before the
        // cut, hence a range from half upwards.
        Assert.InRange(resumed.ResumedBytes, Bundle.Length / 2, Bundle.Length * 6 / 10);
        Assert.True(Cache.IsVersionCached(Url, 1));
        Assert.Equal(Bundle, File.ReadAllBytes(Assert.Single(StoredFiles(), f => f.EndsWith(".bundle", StringComparison.Ordinal))));
        // Exactly two files, the bundle and its record, so the partial download is gone once the
        // whole is stored.
        Assert.Equal(2, Directory.GetFiles(Cache.Folder).Length);
    }

    /// <summary>
    /// Joining the old part to the new content would give a corrupt bundle, so a change on the
    /// server has to discard the part: ResumedBytes is 0 and the stored bytes equal the new bundle.
    /// </summary>
    [Fact]
    public async Task A_bundle_changed_on_the_server_since_the_cut_is_downloaded_from_the_start()
    {
        var rule = _server.Faults.For(BundlePath).DropAfter(Bundle.Length * 6 / 10);
        (await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1))).Dispose();
        rule.Reset();
        var changed = TestBundles.Make("pack", "packscene", "another");
        _server.Put(BundlePath, changed);
        // Moves the file's time clearly forward, so the change shows even if both versions were
        // written within the same second. It must follow Put, whose write would set the time anew.
        File.SetLastWriteTimeUtc(Path.Combine(_server.ContentFolder, BundlePath.TrimStart('/')), DateTime.UtcNow.AddMinutes(1));

        using var again = await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1));

        Assert.Null(again.Error);
        Assert.Equal(0, again.ResumedBytes);
        Assert.Equal(changed, File.ReadAllBytes(Assert.Single(StoredFiles(), f => f.EndsWith(".bundle", StringComparison.Ordinal))));
    }

    [Fact]
    public async Task Clearing_empties_the_cache_unloads_its_bundles_and_keeps_a_download_under_way_out()
    {
        (await CompleteAsync(Cache.LoadFromCacheOrDownload(Url, 1))).Dispose();
        var bundle = Cache.LoadBundle(Url, 1)!;
        // Slows the second download so that it is still running when the cache is cleared. Nothing
        // is awaited between starting it and clearing.
        _server.Faults.For(BundlePath).Throttle(Bundle.Length * 4);
        using var running = Cache.LoadFromCacheOrDownload(Url, 2);

        Assert.True(Cache.ClearCache());

        Assert.False(bundle.IsLoaded);
        Assert.False(_host.World.Scenes.Exists("packscene"));
        Assert.False(Cache.IsVersionCached(Url, 1));
        // The request has to be driven to its end first: a late write by the running download
        // would show up in the checks below.
        await CompleteAsync(running);
        Assert.Equal("the bundle cache was cleared during the download", running.Error);
        Assert.False(Cache.IsVersionCached(Url, 2));
        Assert.Empty(Directory.GetFiles(Cache.Folder));
    }

    /// <summary>
    /// Steps the host until the request is done and gives back the same request. It does not look
    /// at Error, and disposing stays with the caller.
    /// </summary>
    private async Task<BundleRequest> CompleteAsync(BundleRequest request)
    {
        await _host.WaitUntilAsync("the request to finish", () => request.IsDone, Patience);
        return request;
    }

    /// <summary>The cache's finished files: bundles and their records, not the part of a download kept for resuming.</summary>
    private string[] StoredFiles() =>
        Directory.GetFiles(Cache.Folder).Where(f => f.EndsWith(".bundle", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal)).ToArray();
}
