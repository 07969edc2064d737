/*
 * Runs the download manager against a content server and checks what visits leave behind: files,
 * stored keys, cached bundles and label texts. Each test starts its own DeliveryRig, opens the
 * menu, starts the manager and waits for a state before asserting; a download also needs
 * StartDownload once the button shows. Tests about later visits call DownloadAsync first to put
 * the product on the device. Counters from rig.Faults.For count from the moment they are taken, so
 * their place before or after DownloadAsync decides which requests they see. Catalogue and
 * download state is static, hence the shared collection.
 */
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.Engine.UI;
using Trailbook.Engine.Web;

namespace Trailbook.Tests.Content;

[Collection(nameof(AppStaticsCollection))]
public sealed class DeliveryTests
{
    private const string Birds = "ostrel_birds";

    /// <summary>
    /// Follows one download from the offer to the hand-over, then compares the device with the
    /// server: file bytes first, then the stored keys, the static content types and the bundle
    /// cache.
    /// </summary>
    [Fact]
    public async Task A_first_download_writes_every_pair_file_and_the_stored_keys_then_hands_the_product_over()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.OpenMenuAsync();
        rig.StartManager();

        // StartDownload is only called once the button is active, because the manager must have
        // read the catalogue before it has anything to offer.
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);
        Assert.Equal("Download3", StatusLabel.KeyOf(rig.Status));
        Assert.False(rig.Manager.refreshButton!.ActiveSelf);
        rig.Manager.StartDownload();
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);

        // Pair 0 is stored under the bare product name and later pairs get their index as a
        // suffix, so pair 2 becomes ostrel_birds-2.xml and ostrel_birds-2.dat.
        foreach (var (file, pair, extension) in new[] { ("ostrel_birds.xml", 0, ".xml"), ("ostrel_birds.dat", 0, ".dat"), ("ostrel_birds-1.xml", 1, ".xml"),
                     ("ostrel_birds-1.dat", 1, ".dat"), ("ostrel_birds-2.xml", 2, ".xml"), ("ostrel_birds-2.dat", 2, ".dat") })
        {
            Assert.Equal(File.ReadAllBytes(rig.ServerFile(rig.PairUrlPath(Birds, pair, extension))), File.ReadAllBytes(rig.ContentRoot + file));
        }
        // Three pairs of two files make six; the bundle is held in the bundle cache and must not
        // add a file here.
        Assert.Equal(6, Directory.GetFiles(rig.ContentRoot).Length);
        Assert.Equal(1, rig.Stored.GetInt("ostrel_birdsVersion"));
        Assert.Equal(3, rig.Stored.GetInt("ostrel_birdsNoOfPairs"));
        // Only the part up to the version query is compared, so the value after "?v=" is left
        // open.
        Assert.StartsWith(rig.BaseUrl + "data/android_ostrel_birds.data?v=", rig.Stored.GetString("ostrel_birdsARcontent"), StringComparison.Ordinal);
        Assert.Equal([210, 210, 148], new[] { 0, 1, 2 }.Select(i => rig.Stored.GetInt("ostrel_birdsimgSize" + i)));
        Assert.Equal(["AR", "Video", "AR"], DownloadOnClick.s_DOCcontentType);
        Assert.True(rig.Host.World.Bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 1));
        Assert.True(rig.Host.World.Scenes.Exists(Birds));
        Assert.True(rig.Host.Logged("!cached"));
    }

    [Fact]
    public async Task A_second_visit_confirms_from_the_cache_and_a_raised_catalogue_version_offers_the_download_again()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        // Both counters are taken after the download, so they start at zero and show only what the
        // later visits request.
        var bundle = rig.Faults.For(rig.BundleUrlPath(Birds));
        var pair = rig.Faults.For(rig.PairUrlPath(Birds, 1, ".dat"));
        // 999 is a marker: a download writes 210 over it, so finding 999 after the second visit
        // proves that the pair data was not stored again.
        rig.Stored.SetInt("ostrel_birdsimgSize0", 999);

        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);

        Assert.True(rig.Host.Logged("Version exists"));
        Assert.Equal(0, bundle.Requests + pair.Requests);
        Assert.Equal(999, rig.Stored.GetInt("ostrel_birdsimgSize0"));

        // The device holds version 1, so a catalogue that says 2 makes the cached copy outdated
        // and brings the offer back.
        rig.SetCatalogueVersion(Birds, 2);
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);
        rig.Manager.StartDownload();
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);

        Assert.Equal(2, rig.Stored.GetInt("ostrel_birdsVersion"));
        Assert.Equal(210, rig.Stored.GetInt("ostrel_birdsimgSize0"));
        // The confirmed visit made no bundle request, so this single one belongs to the download
        // of version 2.
        Assert.Equal(1, bundle.Requests);
        Assert.True(rig.Host.World.Bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 2));
    }

    [Fact]
    public async Task Opening_a_book_uses_the_catalogue_the_menu_read_when_the_server_still_sends_the_same_text()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.OpenMenuAsync();
        rig.StartUpdateCheck();
        var menu = MenuCatalogue.Of(rig.Host.World);
        // The manager is started only after the menu has its catalogue; otherwise there would be
        // no parsed document for it to reuse.
        await rig.WaitUntilAsync("the menu's catalogue", () => menu.Catalogue is not null);

        rig.StartManager();
        await rig.WaitUntilAsync("the download offer", () => rig.DownloadButton.ActiveSelf);

        // Reference equality is the point: an equal document parsed a second time would fail here.
        Assert.Same(menu.Catalogue, myxmlParser.xmlDoc);
    }

    [Fact]
    public async Task Every_visit_fetches_the_catalogue_and_only_one_that_changed_is_parsed_again()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        var catalogue = rig.Faults.For("/data/data.xml");
        // Keeps the document parsed during the download, so that later reference comparisons show
        // whether a visit parsed again.
        var parsed = myxmlParser.xmlDoc;

        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);
        Assert.Same(parsed, myxmlParser.xmlDoc);

        rig.SetCatalogueVersion(Birds, 7);
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download offer", () => rig.DownloadButton.ActiveSelf);

        // The counter was taken after the download, so it holds one request for the unchanged
        // visit and one for the changed visit. Fetching happens both times, while only the second
        // replaces the document.
        Assert.Equal(2, catalogue.Requests);
        Assert.NotSame(parsed, myxmlParser.xmlDoc);
        Assert.Equal(7, rig.Parser.dataVersion);
    }

    /// <summary>
    /// Each variant makes the bundle URL differ in text from the composed cache key, by its host or
    /// by its slashes. The book must still be found on the device at the next visit.
    /// </summary>
    [Theory]
    [InlineData("bundle on a second allowed origin")]
    [InlineData("base URL without its slash")]
    [InlineData("base URL with two slashes")]
    public async Task A_book_whose_bundle_url_is_not_the_composed_key_opens_and_is_then_confirmed_from_the_device(string variant)
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        var config = rig.Host.World.Config;
        if (variant == "bundle on a second allowed origin")
        {
            // localhost is another origin than 127.0.0.1 for the same server.
            var other = rig.BaseUrl.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
            config[ContentOrigins.Setting] = other;
            var catalogue = rig.ServerFile("/data/data.xml");
            // Only URLs beginning with data/android_ are moved to the other origin; the pair files
            // keep their addresses on the base URL.
            File.WriteAllText(catalogue, File.ReadAllText(catalogue).Replace(rig.BaseUrl + "data/android_", other + "data/android_", StringComparison.Ordinal));
        }
        else
        {
            // All trailing slashes are cut before none or two are added, so the result does not
            // depend on how the base URL ended.
            config[SettingNames.GlobalUrl] = rig.BaseUrl.TrimEnd('/') + (variant == "base URL without its slash" ? "" : "//");
        }
        var bundle = rig.Faults.For(rig.BundleUrlPath(Birds));
        await rig.DownloadAsync();

        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the hand-over from the device", () => rig.HandedOver);

        Assert.True(rig.Host.Logged("Version exists"));
        // This counter was taken before the download, so one request means that the download
        // fetched the bundle and the second visit did not.
        Assert.Equal(1, bundle.Requests);
        // The expected key uses the rig's own base URL with a single slash, whichever variant the
        // catalogue or the setting used.
        Assert.True(rig.Host.World.Bundles.IsVersionCached(rig.BaseUrl + "data/android_ostrel_birds.data", 1));
    }

    [Fact]
    public async Task A_book_an_earlier_app_stored_under_a_key_with_a_doubled_slash_stays_on_the_device_and_opens_offline()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        var bundles = rig.Host.World.Bundles;
        // BaseUrl already ends in a slash, so adding "/data" produces the doubled slash of the
        // earlier key.
        var earlierKey = rig.BaseUrl + "/data/android_ostrel_birds.data";
        // Removes the bundle that DownloadAsync cached under the normal key, leaving the pair
        // files and stored keys. Without this the final check would pass without any refiling.
        bundles.ClearCache();
        using (var earlier = bundles.LoadFromCacheOrDownload(earlierKey, 1, from: rig.BaseUrl + "data/android_ostrel_birds.data"))
        {
            await rig.WaitUntilAsync("the bundle stored as an earlier app stored it", () => earlier.IsDone);
            Assert.Null(earlier.Error);
        }
        // The network goes down only after the bundle has been stored under the earlier key, since
        // storing it needs the server.
        rig.Host.World.Web.ReachabilityOverride = NetworkReachability.NotReachable;

        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the hand-over from the device", () => rig.HandedOver);

        Assert.True(bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 1));
        // The bundle is moved and not copied: the new key is present and the old one is gone.
        Assert.False(bundles.IsVersionCached(earlierKey, 1));
        Assert.True(rig.Host.Logged("1 bundle on the device filed under its key without \"//data/\""));
    }

    [Fact]
    public async Task Offline_a_cached_product_opens_from_the_device_with_its_stored_pair_count()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        var catalogue = rig.Faults.For("/data/data.xml");
        // The static count still holds 3 from the download; zeroing it means that the 3 asserted
        // below must have been restored from the stored keys.
        DownloadOnClick.noOfPairs = 0;
        rig.Host.World.Web.ReachabilityOverride = NetworkReachability.NotReachable;
        await rig.OpenMenuAsync();

        rig.StartManager();
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);

        Assert.Equal(3, DownloadOnClick.noOfPairs);
        Assert.Equal(0, catalogue.Requests);
        Assert.True(rig.Host.Logged("Error in connection, restoring previous data"));
        Assert.True(rig.Host.World.Scenes.Exists(Birds));
    }

    [Fact]
    public async Task With_the_network_up_and_the_server_down_a_downloaded_book_opens_from_the_device_as_it_does_offline()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        // Reachability still reports a network here, so the failure only shows when a request to
        // the stopped server fails, unlike in the offline test.
        await rig.Server.StopAsync();
        DownloadOnClick.noOfPairs = 0;
        await rig.OpenMenuAsync();

        rig.StartManager();
        // The shorter limit of five seconds also checks that the visitor does not wait long on a
        // dead server.
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver, seconds: 5);

        Assert.Equal(3, DownloadOnClick.noOfPairs);
        Assert.True(rig.Host.Logged("Error in connection, restoring previous data"));
    }

    [Fact]
    public async Task Offline_without_the_product_shows_the_no_connection_text_and_does_nothing_else()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        rig.Host.World.Web.ReachabilityOverride = NetworkReachability.NotReachable;
        // The table has a text for Download3 but none for Download6, so the label keeps its
        // built-in English sentence while its key is still Download6.
        rig.Host.World.AddService(new LocalisationTable(new Dictionary<string, string> { ["Download3"] = "Tap download" }));
        await rig.OpenMenuAsync();

        rig.StartManager();
        // Nothing is expected to happen, so there is no state to wait for; two seconds of frames
        // give an unwanted button or hand-over time to appear.
        rig.Host.StepSeconds(2);

        Assert.Equal("Could not connect to internet:\n Please connect to proceed", rig.Status.text);
        Assert.Equal("Download6", StatusLabel.KeyOf(rig.Status));
        Assert.False(rig.DownloadButton.ActiveSelf);
        Assert.False(rig.Parser.SceneObject.ActiveSelf);
        Assert.False(rig.HandedOver);
    }

    [Fact]
    public async Task Clearing_the_data_empties_the_cache_and_the_content_root_and_says_so_for_one_second()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);
        rig.Manager.StartDownload();
        // Leaves for the menu as soon as loading has begun, so the data is cleared after an
        // interrupted download and not after a finished one.
        await rig.WaitUntilAsync("the download to start", () => rig.Manager.isLoading);
        await rig.OpenMenuAsync();
        rig.StartManager();
        // A folder inside the content root shows that clearing deletes the files there but leaves
        // directories alone.
        Directory.CreateDirectory(Path.Combine(rig.ContentRoot, "kept"));
        var cleared = rig.Host.World.Find("Cleared")!.GetComponent<Label>()!;

        rig.Manager.ClearData();

        Assert.Equal("Data cleared.", cleared.text);
        Assert.False(rig.Host.World.Bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 1));
        Assert.Empty(Directory.GetFiles(rig.ContentRoot));
        Assert.True(Directory.Exists(Path.Combine(rig.ContentRoot, "kept")));
        // Clearing does not touch the stored keys, so the version stays 1 although the bundle it
        // describes is gone.
        Assert.Equal(1, rig.Stored.GetInt("ostrel_birdsVersion"));
        // The two steps fall on either side of one second: the text is still there at 0.9 and gone
        // at 1.1.
        rig.Host.StepSeconds(0.9f);
        Assert.Equal("Data cleared.", cleared.text);
        rig.Host.StepSeconds(0.2f);
        Assert.Equal("", cleared.text);
    }

    /// <summary>
    /// The number is the product's pair count, and each pair is two files: ostrel_map leaves 0
    /// files in the content root and ostrel_clr_garden leaves 4.
    /// </summary>
    [Theory]
    [InlineData("ostrel_map", 0)]
    [InlineData("ostrel_clr_garden", 2)]
    public async Task Products_without_bundle_or_without_pairs_are_handed_over_and_then_confirmed_without_a_download(string product, int pairs)
    {
        await using var rig = await DeliveryRig.StartAsync(product);
        await rig.DownloadAsync();
        Assert.Equal(pairs * 2, Directory.GetFiles(rig.ContentRoot).Length);
        var pair = rig.Faults.For(rig.PairUrlPath(product, 0, ".xml"));

        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);

        Assert.Equal(0, pair.Requests);
        Assert.True(rig.Host.Logged("Version exists"));
    }
}
