/*
 * Drives the whole delivery flow through a DeliveryRig while its content server misbehaves: cut
 * off, slow, stale, failing or unreadable answers. A test sets the fault on a URL path, opens the
 * menu, activates the manager, waits for the download offer and calls StartDownload, or lets
 * DownloadAsync do all of that. The fault has to be in place before the step that requests the
 * file. Outcomes are read from the labels, the log, the bundle cache, the files on disk and the
 * request counts kept by the fault. Several tests then reset the fault and check that the same rig
 * recovers.
 */
using System.Text;
using Trailbook.AppFrame;
using Trailbook.Content;

namespace Trailbook.Tests.Content;

[Collection(nameof(AppStaticsCollection))]
public sealed class DeliveryFaultTests
{
    private const string Birds = "ostrel_birds";

    [Fact]
    public async Task A_bundle_cut_off_at_half_is_reported_never_stored_and_a_refresh_fetches_only_the_rest()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        var bundle = rig.Faults.For(rig.BundleUrlPath(Birds));
        // Half of the real file's length, so the connection drops with a usable first part
        // received, whatever size the built bundle has.
        bundle.DropAfter(new FileInfo(rig.ServerFile(rig.BundleUrlPath(Birds))).Length / 2);
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);

        rig.Manager.StartDownload();

        await rig.WaitUntilAsync("the download failure text", () => rig.Status2.text == DeliveryRules.FailedText);
        // Runs on for another second after the failure text, so that a late hand-over or store
        // would still be caught by the assertions below.
        rig.Host.StepSeconds(1);
        Assert.False(rig.HandedOver);
        Assert.False(rig.Manager.bundleDownload);
        Assert.DoesNotContain(Directory.GetFiles(rig.Host.World.Bundles.Folder), f => f.EndsWith(".bundle", StringComparison.Ordinal));
        // The fault goes first, then Cancel ends the failed attempt, and DownloadAsync loads the
        // menu again and presses download anew. The bytes kept from the first attempt are what the
        // "resumed after" log line proves.
        bundle.Reset();
        rig.Manager.Cancel();
        await rig.DownloadAsync();
        Assert.True(rig.Host.World.Bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 1));
        Assert.Contains(rig.Host.Log, e => e.Message.Contains(": resumed after ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Close_in_the_middle_of_a_download_stops_it_and_stores_nothing_that_would_count_as_on_this_device()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        var size = new FileInfo(rig.ServerFile(rig.BundleUrlPath(Birds))).Length;
        // The limit follows the bundle's size so that the transfer is still under way when Cancel
        // comes. Math.Max keeps it above zero for a tiny bundle.
        rig.Faults.For(rig.BundleUrlPath(Birds)).Throttle((int)Math.Max(1, size / 2));
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);

        rig.Manager.StartDownload();
        rig.Host.StepSeconds(0.5f);
        rig.Manager.Cancel();
        // Steps frames for four seconds of real time, because the server answers over real HTTP. A
        // transfer that had survived Cancel gets the chance to finish and be stored, which the
        // assertions would then show.
        var until = DateTime.UtcNow.AddSeconds(4);
        while (DateTime.UtcNow < until)
        {
            rig.Host.Step();
            await Task.Delay(20);
        }

        // The bundle is what makes a book count as on the device (its card's note); small pair files may finish before
        // Close on a slow machine, and the next check or start tidies them.
        Assert.False(rig.Host.World.Bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 1));
        Assert.False(rig.HandedOver);
    }

    [Fact]
    public async Task A_cache_that_serves_the_old_bundle_beside_the_new_catalogue_is_caught_asked_once_past_the_cache_and_never_stored_as_the_new_version()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        // Puts version 1 on the device first. Without it there would be no earlier version whose
        // survival could be checked after the failed update.
        await rig.DownloadAsync();
        var (old, fresh) = rig.PublishVersion(Birds, 2);
        // The catalogue now announces version 2 with the new size and hash, while the bundle URL
        // still answers with version 1's bytes.
        var bundle = rig.Faults.For(rig.BundleUrlPath(Birds)).ReplaceBody(old);
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the update's download offer", () => rig.DownloadButton.ActiveSelf);

        rig.Manager.StartDownload();
        await rig.WaitUntilAsync("the mismatch text", () => rig.Status2.text == DownloadCheck.MismatchText);
        rig.Host.StepSeconds(2);

        // The first request carries no Cache-Control header and the second asks for "no-cache".
        // Two entries also mean that there was no third request after the second mismatch.
        Assert.Equal(["", "no-cache"], bundle.CacheControls);
        Assert.False(rig.HandedOver);
        // Both versions share this key and differ only in the version number, so a wrongly stored
        // bundle would show up as version 2 here.
        var key = ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds);
        Assert.False(rig.Host.World.Bundles.IsVersionCached(key, 2));
        Assert.True(rig.Host.World.Bundles.IsVersionCached(key, 1));
        Assert.Equal(1, rig.Stored.GetInt("ostrel_birdsVersion"));
        Assert.Single(rig.Host.Log, e => e.Level == Trailbook.Engine.Core.LogLevel.Error && e.Message.Contains("does not match", StringComparison.Ordinal));

        bundle.Reset();
        rig.Manager.Cancel();
        await rig.DownloadAsync();
        Assert.True(rig.Host.World.Bundles.IsVersionCached(key, 2));
        Assert.Equal(2, rig.Stored.GetInt("ostrel_birdsVersion"));
        // Compares the stored bytes with the published ones, since the version number alone would
        // not show which content was saved.
        Assert.Contains(Directory.GetFiles(rig.Host.World.Bundles.Folder, "*.bundle"), f => File.ReadAllBytes(f).SequenceEqual(fresh));
    }

    [Theory]
    [InlineData(".xml")]
    [InlineData(".dat")]
    public async Task A_pair_file_that_does_not_match_the_catalogue_is_asked_for_once_past_the_cache_then_stops_the_download(string extension)
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        // The served name and the stored name differ: pair 1 is requested as
        // ostrel_birds_pair1.xml and saved as ostrel_birds-1.xml, which is why the last assertion
        // looks for another name.
        var pair = rig.Faults.For(rig.PairUrlPath(Birds, 1, extension)).ReplaceBody("stale"u8.ToArray());
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download offer", () => rig.DownloadButton.ActiveSelf);

        rig.Manager.StartDownload();
        await rig.WaitUntilAsync("the mismatch text", () => rig.Status2.text == DownloadCheck.MismatchText);
        rig.Host.StepSeconds(2);

        Assert.Equal(["", "no-cache"], pair.CacheControls);
        Assert.False(rig.HandedOver);
        Assert.DoesNotContain(rig.ContentFilesOnDisk(), f => f.EndsWith("ostrel_birds-1" + extension, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_catalogue_that_fails_twice_is_read_on_the_third_attempt()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        // Two requests get status 500 and the third gets the real catalogue, so DownloadAsync can
        // run through to the hand-over with no help from the test.
        var catalogue = rig.Faults.For("/data/data.xml").FailFirst(2);

        await rig.DownloadAsync();

        Assert.Equal(3, catalogue.Requests);
        Assert.Equal(2, rig.Host.Log.Count(e => e.Message == "HTTP/1.1 500 Internal Server Error"));
    }

    [Fact]
    public async Task After_eleven_failed_catalogue_requests_the_reader_gives_up_and_says_the_server_cannot_be_reached()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        // 100 failures are far more than the reader will ask for, so the server doesn't recover
        // and the count of 11 is the reader's own limit.
        var catalogue = rig.Faults.For("/data/data.xml").FailFirst(100, 503);
        await rig.OpenMenuAsync();

        rig.StartManager();

        // Waits for both signs, since the reader's object going inactive and the label's new text
        // need not fall in the same frame. The limit is 60 seconds instead of 30 because eleven
        // attempts with their pauses take longer.
        await rig.WaitUntilAsync("the catalogue reader to finish and the label to change", () => !rig.Parser.SceneObject.ActiveSelf && rig.Manager.downloadLabel!.text != AppManager2.PleaseWait, 60);
        // The device's network is up, so it is the content server that can't be reached; the key stays the table's.
        Assert.Equal((AppManager2.ServerUnreachableText, "Download6"), (rig.Status.text, StatusLabel.KeyOf(rig.Status)));
        // Three more seconds show that no twelfth request follows.
        rig.Host.StepSeconds(3);
        Assert.Equal(11, catalogue.Requests);
    }

    [Fact]
    public async Task A_pair_that_keeps_failing_is_retried_with_pauses_while_the_old_file_stays_whole_and_the_label_says_so()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        var path = rig.PairUrlPath(Birds, 1, ".dat");
        var served = File.ReadAllBytes(rig.ServerFile(path));
        // Each answer is cut to half its length, so every attempt fails until Reset.
        var pair = rig.Faults.For(path).Truncate(served.Length / 2);
        // Nothing has been downloaded yet, so the folder may not exist and the write below would
        // throw.
        Directory.CreateDirectory(rig.ContentRoot);
        var old = Encoding.UTF8.GetBytes("an earlier download");
        File.WriteAllBytes(rig.ContentRoot + "ostrel_birds-1.dat", old);
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);

        rig.Manager.StartDownload();
        await rig.WaitUntilAsync("three requests for the pair file", () => pair.Requests >= 3);

        Assert.Equal(AppManager2.RetryingText, rig.Status2.text);
        // Three failed attempts have left the earlier file as it was, so a partial answer isn't
        // written over it.
        Assert.Equal(old, File.ReadAllBytes(rig.ContentRoot + "ostrel_birds-1.dat"));
        var gameSeconds = rig.Host.World.Time.Elapsed;
        var requestsBefore = pair.Requests;
        rig.Host.StepSeconds(2);
        // At most two new requests in two seconds: retrying without a pause would make many more.
        Assert.InRange(pair.Requests - requestsBefore, 0, 2);
        pair.Reset();
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);
        // Once the answers are whole, the earlier file is replaced by the full served bytes, and
        // no temporary file is left behind.
        Assert.Equal(served, File.ReadAllBytes(rig.ContentRoot + "ostrel_birds-1.dat"));
        Assert.Empty(Directory.GetFiles(rig.ContentRoot, "*.tmp"));
        Assert.True(rig.Host.World.Time.Elapsed > gameSeconds);
    }

    [Fact]
    public async Task A_slow_bundle_moves_the_percentage_through_the_bar_before_the_hand_over()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        var size = new FileInfo(rig.ServerFile(rig.BundleUrlPath(Birds))).Length;
        rig.Faults.For(rig.BundleUrlPath(Birds)).Throttle((int)(size * 2));
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);
        var shown = new List<int>();

        rig.Manager.StartDownload();
        // The condition runs at each poll, so it also serves as a sampler of the label. It skips
        // texts without a percent sign, which int.Parse would throw on.
        await rig.WaitUntilAsync("the hand-over to the loading scene", () =>
        {
            if (rig.Status.text.EndsWith('%'))
            {
                shown.Add(int.Parse(rig.Status.text.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture));
            }
            return rig.HandedOver;
        });

        // A value strictly between 5 and 90 shows real progress in the middle. Comparing with the
        // sorted list allows repeats but no step back, and 100 is not shown before the hand-over.
        Assert.Contains(shown, p => p is > 5 and < 90);
        Assert.Equal(shown.Order(), shown);
        Assert.All(shown, p => Assert.InRange(p, 0, 99));
    }

    /// <summary>
    /// Four ways to be unreadable: broken XML, a DOCTYPE whose entity supplies the product's name,
    /// a version that isn't a number, and a pair that lacks its other elements. The last two are
    /// well-formed XML, so they are refused when the entry is read and not by the parser.
    /// </summary>
    public static TheoryData<string> UnreadableCatalogues => new()
    {
        "<<this is not xml",
        """<?xml version="1.0"?><!DOCTYPE d [<!ENTITY p "ostrel_birds">]><DataCollection><ButtonsData><P name="&p;"><ARContent_Android/><Version>1</Version><sceneType>AR</sceneType></P></ButtonsData></DataCollection>""",
        """<DataCollection><ButtonsData><P name="ostrel_birds"><ARContent_Android/><Version>two</Version><sceneType>AR</sceneType></P></ButtonsData></DataCollection>""",
        """<DataCollection><ButtonsData><P name="ostrel_birds"><ARContent_Android/><Version>1</Version><sceneType>AR</sceneType><Pair><XMLdata/></Pair></P></ButtonsData></DataCollection>""",
    };

    [Theory]
    [MemberData(nameof(UnreadableCatalogues))]
    public async Task An_unreadable_catalogue_is_reported_on_screen_once_without_retries_or_crash(string body)
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        var catalogue = rig.Faults.For("/data/data.xml").ReplaceBody(Encoding.UTF8.GetBytes(body), "text/xml");
        var crashes = 0;
        // Subscribed before the manager starts, so an exception that escapes while the catalogue
        // is being read is counted.
        rig.Host.World.UnhandledException += _ => crashes++;
        await rig.OpenMenuAsync();

        rig.StartManager();

        await rig.WaitUntilAsync("the unreadable-catalogue text", () => rig.Status.text == AppManager2.UnreadableText);
        rig.Host.StepSeconds(3);
        // A readable answer with bad content is final, unlike the HTTP failures above, which are
        // asked for again.
        Assert.Equal(1, catalogue.Requests);
        Assert.Equal(0, crashes);
        Assert.Null(myxmlParser.xmlDoc?.DocumentType);
        Assert.Empty(rig.Parser.xmlPath);
        Assert.False(rig.DownloadButton.ActiveSelf);
        Assert.Contains(rig.Host.Log, e => e.Level == Engine.Core.LogLevel.Error && e.Message.StartsWith("catalogue ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task An_unreadable_catalogue_still_opens_a_product_already_on_the_device()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        // The parsed catalogue is static and outlives the first download. Clearing it makes sure
        // that the second run has no good catalogue left in memory.
        myxmlParser.xmlDoc = null;
        rig.Faults.For("/data/data.xml").ReplaceBody("<DataCollection"u8.ToArray(), "text/xml");

        await rig.OpenMenuAsync();
        rig.StartManager();

        // StartDownload isn't called in this second run: the hand-over comes from the stored
        // product alone.
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);
        Assert.True(rig.Host.Logged("Error in connection, restoring previous data"));
    }
}
