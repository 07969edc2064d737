/*
 * Tests BundleManager with its two sources, a packaged folder and a base URL, which are set up
 * with the same manifest and bundle. The order is always the same: set the source, call Initialize
 * to read the bundle list, wait for it, then request a bundle by name and wait again. Bundles from
 * a URL go through the world's bundle cache, so those tests also look there. Failures come back as
 * a missing result with an error text, not as exceptions.
 */
using System.Security.Cryptography;
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Hosting;
using Trailbook.TestSupport;

namespace Trailbook.Engine.Tests.Bundles;

public sealed class BundleManagerTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    /// <summary>
    /// One array serves every test, so a test that needs damaged bytes must work on a copy.
    /// </summary>
    private static readonly byte[] Panel = TestBundles.Make("dovrin park", "panel_intro", "panel_main");

    private readonly HeadlessHost _host = new();
    private TempContentServer _server = null!;

    private string Packaged => Path.Combine(_host.DataRoot, "packaged");

    public async Task InitializeAsync()
    {
        _server = await TempContentServer.StartAsync(faults: new FaultPlan());
        // The listing gives the bundle's name, file name, version 2 and the SHA-256 of its bytes;
        // the hash is what a changed file is caught by.
        var manifest = new PackageManifest { Bundles = [new PackagedBundle("dovrin park", "dovrinpark.data", 2, Convert.ToHexStringLower(SHA256.HashData(Panel)))] }.ToJson();
        // Writes both files to each source, so a difference between the tests comes from the
        // manager and not from the content.
        foreach (var write in new Action<string, byte[]>[] { (n, b) => TestBundles.WriteFile(Packaged, n, b), (n, b) => _server.Put("/12panel/" + n, b) })
        {
            write(PackageManifest.FileName, manifest);
            write("dovrinpark.data", Panel);
        }
    }

    public async Task DisposeAsync()
    {
        _host.Dispose();
        await _server.DisposeAsync();
    }

    [Fact]
    public async Task A_packaged_folder_replaces_the_base_url_and_hands_out_a_bundle_whose_last_scene_loads()
    {
        using var manager = new BundleManager(_host.World);
        // Nothing can be loaded from this address, so the test passes only if the folder set next
        // fully takes its place.
        manager.SetBaseUrl("http://127.0.0.1:9/unreachable/");
        manager.SetBaseFolder(Packaged);

        var bundle = await RequestAsync(manager, "dovrin park");

        Assert.NotNull(bundle);
        Assert.Null(manager.BaseUrl);
        // The last path belongs to panel_main, the second scene given to Make.
        var load = _host.World.Scenes.LoadSceneAsync(SceneBundle.SceneNameOfPath(bundle.GetAllScenePaths()[^1]));
        await _host.WaitUntilAsync("the scene load to finish", () => load.IsDone, Patience);
        Assert.Null(load.Error);
        Assert.Equal("panel_main", _host.World.ActiveScene.Name);
        // Unloading takes the scene names away again, including that of panel_intro, which was
        // never loaded.
        manager.UnloadBundle(bundle);
        Assert.False(_host.World.Scenes.Exists("panel_intro"));
    }

    [Fact]
    public async Task A_base_url_downloads_the_bundle_into_the_bundle_cache()
    {
        using var manager = new BundleManager(_host.World);
        // The content was put under a single slash, so this also shows that a doubled one reaches
        // it. The cache key below keeps the URL as given.
        manager.SetBaseUrl(_server.Url("//12panel/"));

        var bundle = await RequestAsync(manager, "dovrin park");

        Assert.NotNull(bundle);
        Assert.True(_host.World.Bundles.IsVersionCached(_server.Url("//12panel/") + "dovrinpark.data", 2));
        Assert.True(_host.World.Scenes.Exists("panel_intro"));
        // Disposing releases the bundles the manager handed out. The using declaration disposes it
        // again at the end, so a second call must do no harm.
        manager.Dispose();
        Assert.False(_host.World.Scenes.Exists("panel_intro"));
    }

    [Fact]
    public async Task A_base_url_bundle_whose_body_differs_from_its_listing_is_refused_and_not_cached()
    {
        // Replaces only the bundle. The manifest on the server still names the hash of the old
        // one, so the download is a sound bundle with the wrong content.
        _server.Put("/12panel/dovrinpark.data", TestBundles.Make("dovrin park", "panel_other"));
        using var manager = new BundleManager(_host.World);
        manager.SetBaseUrl(_server.Url("//12panel/"));

        var init = manager.Initialize();
        await _host.WaitUntilAsync("the bundle list to load", () => init.IsDone, Patience);
        var request = manager.RequestBundle("dovrin park");
        await _host.WaitUntilAsync("the request to finish", () => request.IsDone, Patience);

        Assert.Null(request.Result);
        Assert.Contains("does not match the hash its listing names", request.Error);
        Assert.False(_host.World.Bundles.IsVersionCached(_server.Url("//12panel/") + "dovrinpark.data", 2));
        // The mismatch must be found before anything is stored; otherwise a later run would take
        // the wrong bundle from the cache.
        Assert.Empty(Directory.GetFiles(_host.World.Bundles.Folder));
    }

    [Theory]
    [InlineData("unknown name")]
    [InlineData("altered file")]
    [InlineData("no manifest")]
    public async Task A_bundle_that_cannot_be_had_comes_back_as_nothing_with_a_reason(string problem)
    {
        var name = problem == "unknown name" ? "nowhere park" : "dovrin park";
        if (problem == "altered file")
        {
            var altered = Panel.ToArray();
            // Flips one bit near the end and keeps the length, so only the hash can tell the
            // difference.
            altered[^5] ^= 1;
            TestBundles.WriteFile(Packaged, "dovrinpark.data", altered);
        }
        if (problem == "no manifest")
        {
            File.Delete(Path.Combine(Packaged, PackageManifest.FileName));
        }
        using var manager = new BundleManager(_host.World);
        manager.SetBaseFolder(Packaged);

        var init = manager.Initialize();
        await _host.WaitUntilAsync("the bundle list to load", () => init.IsDone, Patience);
        // Without a manifest the failure already shows in Initialize, and there is no list to
        // request a bundle from.
        if (problem == "no manifest")
        {
            Assert.False(init.Result);
            Assert.Contains("file not found", init.Error);
            return;
        }
        var request = manager.RequestBundle(name);
        await _host.WaitUntilAsync("the request to finish", () => request.IsDone, Patience);

        Assert.Null(request.Result);
        Assert.Contains(problem == "unknown name" ? "no bundle named" : "does not match its hash", request.Error);
    }

    /// <summary>
    /// Fails the test with the manager's own error if the list does not load. A refused bundle
    /// gives null, which callers have to check.
    /// </summary>
    private async Task<SceneBundle?> RequestAsync(BundleManager manager, string name)
    {
        var init = manager.Initialize();
        await _host.WaitUntilAsync("the bundle list to load", () => init.IsDone, Patience);
        Assert.True(init.Result, init.Error);
        var request = manager.RequestBundle(name);
        await _host.WaitUntilAsync("the request to finish", () => request.IsDone, Patience);
        return request.Result;
    }
}
