/*
 * Runs whole downloads against the content server with a cache in between and reads the outcome
 * from both ends: request counts at the server, lines in the cache's log, and the files and log of
 * the device. A test starts a DeliveryRig, downloads, then restarts the app or publishes a new
 * version while the cache keeps what it holds. The folder given at a restart decides whether it is
 * a new device or the same one.
 */
using Trailbook.AppFrame;

namespace Trailbook.Tests.Content;

/// <summary>
/// Debian's nginx as a caching proxy between the app and the real content server, set up by the repository's
/// deploy/nginx config: what a CDN in front of the content server does to downloads, resumes and updates.
/// </summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class CacheProxyTests : IDisposable
{
    private const string Birds = "ostrel_birds";

    /// <summary>
    /// xUnit creates a new instance for each test case, so no case sees another's device files. The
    /// rig is disposed of when the test method ends, before Dispose deletes the folder.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("trailbook-cache-device-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task A_book_downloads_through_the_cache_and_a_second_device_gets_its_data_files_from_the_cache()
    {
        await using var rig = await DeliveryRig.StartBehindCacheAsync(Birds, Path.Combine(_data, "first"));
        var bundle = rig.Faults.For(rig.BundleUrlPath(Birds));
        await rig.DownloadAsync();
        var fromServer = bundle.Requests;
        Assert.True(fromServer > 0);

        // An empty folder makes this a second device, which has to download everything again.
        rig.KillAndRestart(Birds, Path.Combine(_data, "second"));
        await rig.DownloadAsync();

        Assert.Equal(fromServer, bundle.Requests);
        Assert.Contains(rig.Cache.Requests("android_ostrel_birds.data?v="), line => line.Contains(" HIT ", StringComparison.Ordinal));
        // The index must come from the server each time; a cached copy would hide a new version
        // from the app.
        Assert.All(rig.Cache.Requests("/data/data.xml"), line => Assert.DoesNotContain(" HIT ", line, StringComparison.Ordinal));
        Assert.True(rig.Host.World.Bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 1));
    }

    [Fact]
    public async Task A_download_cut_short_by_killing_the_app_resumes_through_the_cache_where_it_stopped()
    {
        var device = Path.Combine(_data, "device");
        await using var rig = await DeliveryRig.StartBehindCacheAsync(Birds, device);
        // Slows the bundle down so that the app can be killed in the middle of it.
        rig.Faults.For(rig.BundleUrlPath(Birds)).Throttle(300_000);
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download offer", () => rig.DownloadButton.ActiveSelf);
        rig.Manager.StartDownload();
        await rig.WaitUntilAsync("a third of the bundle", () => rig.Manager.bundleProgress > 0.35f);

        // The same folder as before, so the part already stored is still there to resume from.
        rig.KillAndRestart(Birds, device);
        rig.Faults.For(rig.BundleUrlPath(Birds)).Reset();
        await rig.DownloadAsync();

        var resumed = Assert.Single(rig.Host.Log, e => e.Message.Contains(": resumed after ", StringComparison.Ordinal));
        // Takes the number between "resumed after " and the next blank, the count already on the
        // device.
        var kept = long.Parse(resumed.Message.Split(" resumed after ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(kept, 300_000, 1_100_000);
        Assert.True(rig.Host.World.Bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 1));
        Assert.Empty(Directory.GetFiles(rig.Host.World.Bundles.Folder, "*.partial"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_update_published_while_the_cache_holds_the_old_files_reaches_the_device_as_the_new_version_with_no_mix(bool cacheIgnoresTheQuery)
    {
        // A cache that leaves the query out of its key (as some CDNs do by default) answers the new URL with the old bundle.
        Func<string, string>? adjust = cacheIgnoresTheQuery
            ? config => config.Replace("$request_uri$slice_range", "$uri$slice_range", StringComparison.Ordinal)
            : null;
        // In nginx $request_uri includes the query and $uri does not. If the text to replace were
        // not in the config, Replace would change nothing, and the check on refetched lines would
        // fail.
        await using var rig = await DeliveryRig.StartBehindCacheAsync(Birds, Path.Combine(_data, "device"), adjust);
        await rig.DownloadAsync();
        var (_, fresh) = rig.PublishVersion(Birds, 2);

        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the update's download offer", () => rig.DownloadButton.ActiveSelf);
        rig.Manager.StartDownload();
        await rig.WaitUntilAsync("the hand-over of the new version", () => rig.HandedOver);

        Assert.Equal(2, rig.Stored.GetInt("ostrel_birdsVersion"));
        var stored = Directory.GetFiles(rig.Host.World.Bundles.Folder, "*.v2.bundle");
        Assert.Equal(fresh, File.ReadAllBytes(Assert.Single(stored)));
        var refetched = rig.Cache.Requests("android_ostrel_birds.data?v=").Where(l => l.Contains("\"no-cache\"", StringComparison.Ordinal)).ToList();
        // Only a cache that answers with the old bundle makes the app ask again with no-cache, and
        // that request has to go past the cache.
        Assert.Equal(cacheIgnoresTheQuery, refetched.Count > 0);
        Assert.All(refetched, line => Assert.Contains(" BYPASS ", line, StringComparison.Ordinal));
    }
}
