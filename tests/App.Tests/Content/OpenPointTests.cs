/*
 * Covers opening a product whose bundle is cached while one of its pair files is gone from the
 * disk. A test makes a full download, deletes one file, reopens the menu and then starts the
 * manager directly or through the book's button. Online this must lead to the download offer,
 * offline to the no-connection text, and never straight to the scene.
 */
using Trailbook.Content;
using Trailbook.Engine.Web;
using Trailbook.Navigation;

namespace Trailbook.Tests.Content;

[Collection(nameof(AppStaticsCollection))]
public sealed class OpenPointTests
{
    private const string Birds = "ostrel_birds";

    [Fact]
    public async Task A_cached_bundle_with_a_missing_pair_file_offers_the_download_which_fetches_only_what_is_missing_in_the_bundle()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        // Pair 0 has no number in its file name and later ones have -1 and -2, so this is the last
        // of three. ContentRoot must end in a separator here, as File.Delete does not complain
        // about a missing file.
        File.Delete(rig.ContentRoot + "ostrel_birds-2.xml");
        // Taken after the first download, so the zero at the end speaks for the repair alone.
        var bundle = rig.Faults.For(rig.BundleUrlPath(Birds));

        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);
        // Thirty extra steps give a mistaken "Version exists" time to reach the log.
        rig.Host.Step(30);
        Assert.False(rig.Host.Logged("Version exists"));
        rig.Manager.StartDownload();
        await rig.WaitUntilAsync("the hand-over to the loading scene", () => rig.HandedOver);

        Assert.True(File.Exists(rig.ContentRoot + "ostrel_birds-2.xml"));
        Assert.Equal(0, bundle.Requests);
    }

    [Fact]
    public async Task The_book_button_of_a_cached_bundle_with_a_pair_file_gone_goes_through_the_download_manager_not_to_the_scene()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        File.Delete(rig.ContentRoot + "ostrel_birds-1.dat");
        await rig.OpenMenuAsync();
        var button = rig.Host.CreateObject(Birds).AddComponent<ButtonController>();
        button.currentProduct = Birds;
        button.appManager = rig.Manager;
        button.sceneToLoad = Birds;
        rig.Host.Step();

        button.OnClick("Birds of Ostrel");
        await rig.WaitUntilAsync("the download offer", () => rig.DownloadButton.ActiveSelf);

        Assert.Equal(DeliveryRig.Menu, rig.Host.World.ActiveScene.Name);
        Assert.False(rig.Host.Logged("No wall-panel loader in this scene"));
    }

    [Fact]
    public async Task Offline_with_a_pair_file_gone_the_no_connection_text_shows_once_instead_of_a_cycle()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        File.Delete(rig.ContentRoot + "ostrel_birds.dat");
        rig.Host.World.Web.ReachabilityOverride = NetworkReachability.NotReachable;
        await rig.OpenMenuAsync();

        rig.StartManager();
        await rig.WaitUntilAsync("the no-connection text", () => rig.Status.text == AppManager2.NoConnectionText);
        // The count is taken once the text is up and compared three seconds later; a manager going
        // round in circles would keep adding lines.
        var processing = rig.Host.Log.Count(e => e.Message.StartsWith("processing", StringComparison.Ordinal));
        rig.Host.StepSeconds(3);

        Assert.False(rig.HandedOver);
        Assert.True(rig.Host.Logged("DAT not cached"));
        Assert.False(rig.Stored.HasKey("ostrel_birdsVersion"));
        Assert.Equal(processing, rig.Host.Log.Count(e => e.Message.StartsWith("processing", StringComparison.Ordinal)));
        Assert.Equal(1, rig.Host.Log.Count(e => e.Message == "DAT not cached"));
    }
}
