/*
 * Follows a downloaded book from the background read that announces version 2, through the offer
 * on its button, to the choice of putting it off or accepting it, and to the note on its card.
 * PublishVersion comes after DownloadAsync, so the device starts with version 1.
 * OpenMenuWithUpdateCheckAsync begins a visit and waits for the read to finish. OpenedFromDevice
 * counts lines in a log that keeps growing, so its numbers add up over the visits of one test.
 */
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.Engine.Web;
using Trailbook.Navigation;

namespace Trailbook.Tests.Content;

/// <summary>A new version published while the device holds the old one, against the real content server.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class UpdateTests
{
    private const string Birds = "ostrel_birds";

    [Fact]
    public async Task A_published_second_version_is_offered_later_opens_the_first_and_update_downloads_and_shows_the_second()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        var (_, fresh) = rig.PublishVersion(Birds, 2);
        // Counts bundle requests from here on, so the zero further down shows that both openings
        // of version 1 came from the device.
        var bundle = rig.Faults.For(rig.BundleUrlPath(Birds));

        await OpenMenuWithUpdateCheckAsync(rig);
        Assert.Equal(2, BookUpdates.Of(rig.Host.World).AnnouncedVersion(Birds));
        rig.Book.OnClick("");
        rig.Host.Step();
        Assert.True(UpdateOffer.instance!.Showing);
        Assert.NotNull(rig.Host.World.Find("Offer"));

        UpdateOffer.instance.Later();
        rig.Host.Step();
        // Putting the offer off opens the book at once, and the stored version stays at 1.
        Assert.Equal(1, OpenedFromDevice(rig));
        Assert.False(UpdateOffer.instance.Showing);
        Assert.Equal(1, rig.Stored.GetInt("ostrel_birdsVersion"));

        await OpenMenuWithUpdateCheckAsync(rig);
        rig.Book.OnClick("");
        rig.Host.Step();
        // Within the same run the postponed offer does not come back: the press opens the book
        // directly, which raises the count from 1 to 2.
        Assert.False(UpdateOffer.instance!.Showing);
        Assert.Equal(2, OpenedFromDevice(rig));
        Assert.Equal(0, bundle.Requests);

        // A new run remembers nothing of what the last one read and put off.
        rig.Host.World.AddService(new BookUpdates());
        await OpenMenuWithUpdateCheckAsync(rig);
        rig.Book.OnClick("");
        rig.Host.Step();
        UpdateOffer.instance!.AcceptUpdate();
        await rig.WaitUntilAsync("the hand-over of the second version", () => rig.HandedOver);

        Assert.Equal(2, rig.Stored.GetInt("ostrel_birdsVersion"));
        // The cache is asked by address and version number together, so version 2 has to be
        // present under its own number. The next line compares the stored bytes with the published
        // ones.
        Assert.True(rig.Host.World.Bundles.IsVersionCached(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 2));
        Assert.Contains(Directory.GetFiles(rig.Host.World.Bundles.Folder, "*.bundle"), f => File.ReadAllBytes(f).SequenceEqual(fresh));
        // Reading the scene's text out of the cached bundle proves that the second edition would
        // be shown, not merely that its number was recorded.
        var shown = rig.Host.World.Bundles.LoadBundle(ContentFiles.ComposedBundleUrl(rig.BaseUrl, Birds), 2)!;
        using var scene = new StreamReader(shown.Open(Trailbook.Engine.Scenes.SceneManager.PathOf(Birds)));
        Assert.Contains("Edition v2", scene.ReadToEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Offline_a_book_with_a_published_update_opens_its_first_version_at_once_without_an_offer()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        rig.PublishVersion(Birds, 2);
        var catalogue = rig.Faults.For("/data/data.xml");
        rig.Host.World.Web.ReachabilityOverride = NetworkReachability.NotReachable;

        // No read can finish while the network is unreachable, so waiting for one would run into
        // the time limit; the helper steps one second instead.
        await OpenMenuWithUpdateCheckAsync(rig, expectRead: false);
        rig.Book.OnClick("");
        rig.Host.Step();

        // The pattern also holds when no offer object exists, which is as good an outcome here as
        // one that is not showing.
        Assert.False(UpdateOffer.instance is { Showing: true });
        Assert.Equal(1, OpenedFromDevice(rig));
        Assert.Equal(0, catalogue.Requests);
    }

    [Fact]
    public async Task A_card_out_of_view_when_an_update_is_announced_tells_of_it_once_back_and_a_book_missing_a_pair_file_is_not_on_the_device()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        await rig.DownloadAsync();
        rig.PublishVersion(Birds, 2);
        await rig.OpenMenuAsync();
        var card = rig.Host.World.Find(Birds)!.GetComponent<BookCard>()!;
        // The card has to show the on-device note first, so that the later text is a real change.
        await rig.WaitUntilAsync("the card's note", () => card.note!.text == BookCard.OnDeviceText);

        // Scrolled out of view, as the shelf switches cards off, while the background read announces version 2.
        card.SceneObject.SetActive(false);
        // The menu is not reopened, since that would bring a new card instead of testing the one
        // that missed the announcement.
        await OpenMenuWithUpdateCheckAsync(rig, reopen: false);
        card.SceneObject.SetActive(true);
        rig.Host.Step();
        Assert.Equal(BookCard.UpdateAvailableText, card.note!.text);

        // Opening it would go to the download for the missing pair, so the next visit's card does not say it is here.
        File.Delete(ContentFiles.PairDatPath(rig.Host.World.Folders.PersistentData, Birds, 0));
        await rig.OpenMenuAsync();
        rig.Host.Step(2);
        Assert.Equal("", rig.Host.World.Find(Birds)!.GetComponent<BookCard>()!.note!.text);
    }

    /// <summary>How often the book's button has started opening its scene from the device ("Progress" is its load's first line).</summary>
    private static int OpenedFromDevice(DeliveryRig rig) => rig.Host.Log.Count(e => e.Message.StartsWith("Progress ", StringComparison.Ordinal));

    /// <summary>
    /// Starts the update check, on a freshly opened menu unless reopen is false. With expectRead it
    /// returns once the catalogue has been read, otherwise after one second of host time.
    /// </summary>
    private static async Task OpenMenuWithUpdateCheckAsync(DeliveryRig rig, bool expectRead = true, bool reopen = true)
    {
        var read = false;
        // Subscribed before the check starts so that a quick read is not missed. The flag belongs
        // to this call, so an earlier visit's read cannot end the wait.
        BookUpdates.Of(rig.Host.World).Read += () => read = true;
        if (reopen)
        {
            await rig.OpenMenuAsync();
        }
        rig.StartUpdateCheck();
        if (expectRead)
        {
            await rig.WaitUntilAsync("the background catalogue read", () => read);
        }
        else
        {
            rig.Host.StepSeconds(1);
        }
    }
}
