/*
 * Drives the download manager against a test content server that misbehaves in one way per test,
 * then checks the text on screen, the requests counted and the files left on disk. A test starts
 * its own DeliveryRig and puts the fault, setting or stored state in place before the manager
 * starts, because the catalogue is read at that point. Tests of the download itself go through
 * OfferAsync, which stops at the visible button so that StartDownload can be called. Several then
 * step the host on for a few seconds, so that a late retry or hand-over would still be caught.
 */
using Trailbook.Content;
using Trailbook.TestSupport;

namespace Trailbook.Tests.Content;

/// <summary>A content server that answers as an attacker or a broken network would: every case ends in a clear text, nothing written, no endless retry.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class HostileDeliveryTests
{
    private const string Birds = "ostrel_birds";

    /// <summary>
    /// The rows leave the server's address in different ways: a local file, another scheme, another
    /// host name, a loopback address on port 1, and the server's own host and port under https.
    /// Matching the host name alone would therefore not be enough to pass.
    /// </summary>
    public static TheoryData<string> ForeignPairUrls => new()
    {
        "file:///etc/passwd",
        "ftp://127.0.0.1/ostrel_birds_pair0.dat",
        "http://content.invalid/data/targets/ostrel_birds_pair0.dat",
        "http://127.0.0.1:1/data/targets/ostrel_birds_pair0.dat",
        SameServerOverHttps,
    };

    /// <summary>Stands for the content server's own address with https for http: content built for another scheme.</summary>
    private const string SameServerOverHttps = "https://{server}/data/targets/ostrel_birds_pair0.dat";

    [Theory]
    [MemberData(nameof(ForeignPairUrls))]
    public async Task A_pair_url_off_the_content_server_is_refused_on_screen_once_and_nothing_is_written(string url)
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        // The placeholder is filled here because the server's host and port are known only once
        // the rig runs; rows without it pass through unchanged.
        rig.SetPairUrl(Birds, 0, "DATdata", url.Replace("{server}", new Uri(rig.BaseUrl).Authority, StringComparison.Ordinal));
        await OfferAsync(rig);

        rig.Manager.StartDownload();

        await rig.WaitUntilAsync("the download failure text", () => rig.Status2.text == DeliveryRules.ElsewhereText);
        // Three more seconds leave time for a retry to show. The log must then still hold exactly
        // one stop line for pair 0.
        rig.Host.StepSeconds(3);
        Assert.False(rig.HandedOver);
        Assert.Empty(rig.ContentFilesOnDisk());
        Assert.NotEqual(AppManager2.RetryingText, rig.Status2.text);
        Assert.Single(rig.Host.Log, e => e.Message.StartsWith("download stopped: DAT pair 0: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_bundle_url_off_the_content_server_is_refused_and_nothing_is_stored()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        var catalogue = rig.ServerFile("/data/data.xml");
        // The pattern reaches back to the end of the opening tag and forward to the start of the
        // closing one, so the element's whole text is replaced, including a query such as ?v=...
        // after the file name.
        File.WriteAllText(catalogue, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(catalogue), "[^>]*/data/android_ostrel_birds.data[^<]*", "file:///etc/hostname"));
        await OfferAsync(rig);

        rig.Manager.StartDownload();

        await rig.WaitUntilAsync("the download failure text", () => rig.Status2.text == DeliveryRules.ElsewhereText);
        Assert.Empty(Directory.GetFiles(rig.Host.World.Bundles.Folder));
    }

    [Fact]
    public async Task A_server_whose_certificate_is_not_trusted_is_named_as_such_and_nothing_is_fetched_over_http_instead()
    {
        using var certificate = SelfSignedCertificate.ForLoopback();
        await using var rig = await DeliveryRig.StartAsync(Birds, certificate: certificate);
        // Guards the premise: if the rig had come up on plain http, the checks below would prove
        // nothing about certificates.
        Assert.StartsWith("https://", rig.BaseUrl, StringComparison.Ordinal);
        await rig.OpenMenuAsync();

        rig.StartManager();
        await rig.WaitUntilAsync("the certificate text", () => rig.Status.text == AppManager2.UntrustedText, seconds: 10);

        Assert.Equal(AppManager2.UntrustedKey, StatusLabel.KeyOf(rig.Status));
        Assert.Contains(rig.Host.Log, e => e.Message.Contains("certificate is not trusted", StringComparison.Ordinal));
        // The certificate is rejected during the TLS handshake, before an HTTP request is sent, so
        // the server counts none. The next check looks for plain http addresses in the log, which
        // a fallback would leave there.
        Assert.Equal(0, rig.Faults.For("/data/data.xml").Requests);
        Assert.DoesNotContain(rig.Host.Log, e => e.Message.Contains("http://", StringComparison.Ordinal));
        Assert.False(rig.DownloadButton.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_two_gigabyte_pair_is_too_large_once_and_leaves_nothing_on_disk(bool announced)
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        rig.Host.World.Config[DeliveryRules.MaxPairSetting] = "4";
        // With announced true the size is declared up front; with false it has to be noticed while
        // the bytes arrive. Both must end in the same text after a single request.
        var pair = rig.Faults.For(rig.PairUrlPath(Birds, 1, ".dat")).Generate(2_000_000_000, announced);
        await OfferAsync(rig);

        rig.Manager.StartDownload();

        await rig.WaitUntilAsync("the too-large text", () => rig.Status2.text == DeliveryRules.TooLargeText);
        rig.Host.StepSeconds(3);
        Assert.Equal(1, pair.Requests);
        // Looks for pair 1 alone, since the other pairs are served normally and may already have
        // been stored.
        Assert.DoesNotContain(rig.ContentFilesOnDisk(), f => f.Contains("-1.dat", StringComparison.Ordinal));
        Assert.False(rig.HandedOver);
    }

    [RootFact]
    public async Task A_bundle_larger_than_the_free_space_shows_the_no_space_text_once_without_retries()
    {
        // Declared before the rig on purpose: using declarations are disposed in reverse order, so
        // the rig lets go of the folder before the disk is unmounted.
        using var disk = SmallDisk.Mount(5);
        await using var rig = await DeliveryRig.StartAsync(Birds, disk.Folder);
        // 20L << 20 is 20 × 1,048,576 = 20,971,520 bytes, four times the 5 MB disk, and the
        // expected text names it as 20 MB.
        var bundle = rig.Faults.For(rig.BundleUrlPath(Birds)).Generate(20L << 20);
        await OfferAsync(rig);

        rig.Manager.StartDownload();

        await rig.WaitUntilAsync("the not-enough-space text", () => rig.Status2.text.StartsWith("There is not enough space", StringComparison.Ordinal));
        Assert.Equal("There is not enough space on this device: about 20 MB are needed.", rig.Status2.text);
        rig.Host.StepSeconds(3);
        Assert.Equal(1, bundle.Requests);
        Assert.Empty(Directory.GetFiles(rig.Host.World.Bundles.Folder));
        Assert.DoesNotContain(rig.ContentFilesOnDisk(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [RootFact]
    public async Task A_pair_that_fills_the_disk_on_the_way_stops_with_the_no_space_text_and_leaves_no_temporary_file()
    {
        using var disk = SmallDisk.Mount(5);
        await using var rig = await DeliveryRig.StartAsync(Birds, disk.Folder);
        // The size is left unannounced, so the shortage can only appear while the 30 MB are being
        // written to the 5 MB disk.
        var pair = rig.Faults.For(rig.PairUrlPath(Birds, 2, ".dat")).Generate(30L << 20, announced: false);
        await OfferAsync(rig);

        rig.Manager.StartDownload();

        await rig.WaitUntilAsync("the not-enough-space text", () => rig.Status2.text.StartsWith("There is not enough space", StringComparison.Ordinal));
        rig.Host.StepSeconds(3);
        Assert.Equal(1, pair.Requests);
        Assert.DoesNotContain(rig.ContentFilesOnDisk(), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_catalogue_that_never_answers_times_out_with_the_refresh_text()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        rig.Host.World.Config[myxmlParser.TimeoutSetting] = "1";
        rig.Faults.For("/data/data.xml").Stall();
        await rig.OpenMenuAsync();

        rig.StartManager();

        await rig.WaitUntilAsync("the timeout text", () => rig.Status.text == AppManager2.TimeoutText, 10);
        // The text alone is not the end of it: the parser's object must also go inactive
        // afterwards, or the stalled read would still count as running.
        Assert.True(rig.Host.StepUntil(() => !rig.Parser.SceneObject.ActiveSelf, 120));
    }

    [Fact]
    public async Task Cancel_during_the_hand_over_wait_lets_the_product_open_on_the_next_press()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        // With the product already on the device, the manager started below goes to the hand-over
        // without offering a download, and that wait is what Cancel interrupts.
        await rig.DownloadAsync();
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download to start", () => rig.Manager.isLoading);

        rig.Manager.Cancel();
        Assert.False(rig.Manager.isLoading);
        Assert.False(rig.Manager.cached);
        Assert.NotNull(rig.Host.World.Find("MenuRoot"));
        // Two seconds of stepping show that the cancelled hand-over does not arrive late.
        rig.Host.StepSeconds(2);
        Assert.False(rig.HandedOver);

        // The menu is not reopened here, so the second start works only if Cancel left the manager
        // ready to run again.
        rig.StartManager();
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);
    }

    [Fact]
    public async Task A_product_on_the_device_whose_stored_records_were_lost_still_opens_offline()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        rig.Stored.DeleteAll();
        // DeleteAll also wipes the choice of product, so it is put back; the version and pair
        // count stay lost.
        rig.Stored.SetString(Trailbook.AppFrame.SettingsKeys.CurrentProduct, Birds);
        rig.Host.World.Web.ReachabilityOverride = Trailbook.Engine.Web.NetworkReachability.NotReachable;
        await rig.OpenMenuAsync();

        rig.StartManager();

        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);
        // With the network unreachable, these two values can only have been rebuilt from what is
        // on the device: version 1 and three pairs.
        Assert.Equal(1, rig.Stored.GetInt("ostrel_birdsVersion"));
        Assert.Equal(3, rig.Stored.GetInt("ostrel_birdsNoOfPairs"));
    }

    [Fact]
    public async Task A_pair_file_left_half_written_by_a_killed_run_is_removed_when_the_menu_opens()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        // A process that ends at once supplies an id that no longer belongs to a running one. The
        // id in a temporary file's name is what separates a leftover from a write still in
        // progress.
        using var gone = System.Diagnostics.Process.Start("true")!;
        await gone.WaitForExitAsync();
        Directory.CreateDirectory(rig.ContentRoot);
        var stale = Path.Combine(rig.ContentRoot, $".ostrel_birds_pair0.dat.{gone.Id}.{Guid.NewGuid():N}.tmp");
        var running = Path.Combine(rig.ContentRoot, $".ostrel_birds_pair1.dat.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        var pair = Path.Combine(rig.ContentRoot, "ostrel_birds_pair2.dat");
        // All three files get the same content, so the clean-up can tell them apart by name only.
        foreach (var file in new[] { stale, running, pair })
        {
            File.WriteAllText(file, "part");
        }

        await rig.OpenMenuAsync();

        Assert.Equal(new[] { running, pair }.Order(StringComparer.Ordinal), rig.ContentFilesOnDisk().Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Brings the rig to the point where the download is offered. Faults and settings must be in
    /// place before the call, because StartManager already reads the catalogue.
    /// </summary>
    private static async Task OfferAsync(DeliveryRig rig)
    {
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);
    }
}
