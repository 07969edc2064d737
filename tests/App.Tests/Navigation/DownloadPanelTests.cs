/*
 * Checks what DownloadPanel shows while a manager from DeliveryRig moves through its download
 * stages. Each test opens the menu, creates the panel and links its fields before starting the
 * manager, so the panel is in place from the first stage on. The tests then wait for a particular
 * stage and step the host further, because the panel's display catches up over later frames.
 */
using Trailbook.Content;
using Trailbook.Engine.UI;
using Trailbook.Navigation;
using Trailbook.Tests.Content;

namespace Trailbook.Tests.Navigation;

[Collection(nameof(AppStaticsCollection))]
public sealed class DownloadPanelTests
{
    [Fact]
    public async Task The_hand_over_note_waits_until_the_bar_is_full_and_the_download_note_keeps_its_place_until_then()
    {
        await using var rig = await DeliveryRig.StartAsync("ostrel_birds");
        await rig.DownloadAsync();
        await rig.OpenMenuAsync();
        var handing = rig.Host.CreateObject("HandingOver");
        var opening = handing.AddComponent<Label>();
        var panel = rig.Host.CreateObject("Panel").AddComponent<DownloadPanel>();
        panel.manager = rig.Manager;
        panel.handingOver = handing;

        // The book is on the device: the manager hands over at once, while the bar is still on its way.
        rig.StartManager();
        await rig.WaitUntilAsync("the hand-over", () => rig.Manager.Stage == DownloadStage.HandingOver);
        // Shown is the displayed fraction, with 1 as full. The stage is already HandingOver here,
        // so the switch between the two notes has to follow the bar and not the stage.
        Assert.True(panel.Shown < 1);
        Assert.False(opening.Enabled);
        Assert.True(rig.Status2.Enabled);

        rig.Host.StepSeconds(0.8f);
        // An exact comparison: the bar must land on 1 within 0.8 s, since one that only approached
        // it would fail.
        Assert.Equal(1f, panel.Shown);
        Assert.True(opening.Enabled);
        Assert.False(rig.Status2.Enabled);
    }

    /// <summary>Downloads stopped for good: before they began (a refused URL) and on the way (a pair too large, unannounced).</summary>
    public static TheoryData<string, string> StoppedDownloads => new()
    {
        { "a pair URL on another port", DeliveryRules.ElsewhereText },
        { "a pair growing past its cap", DeliveryRules.TooLargeText },
    };

    [Theory]
    [MemberData(nameof(StoppedDownloads))]
    public async Task A_download_stopped_for_good_ends_in_its_note_alone_and_check_again(string book, string text)
    {
        await using var rig = await DeliveryRig.StartAsync("ostrel_birds");
        // Despite its name, the book parameter holds the case description and only selects the
        // set-up; both cases download ostrel_birds.
        if (book == "a pair URL on another port")
        {
            rig.SetPairUrl("ostrel_birds", 0, "DATdata", "http://127.0.0.1:1/data/targets/ostrel_birds_pair0.dat");
        }
        else
        {
            rig.Host.World.Config[DeliveryRules.MaxPairSetting] = "4";
            // Affects only the .dat of pair 1. Its 2,000,000,000-byte body comes without an
            // announced length, so the cap can only be noticed while data arrives; the throttle
            // value works out as 4,194,304.
            rig.Faults.For(rig.PairUrlPath("ostrel_birds", 1, ".dat")).Throttle(4 << 20).Generate(2_000_000_000, announced: false);
        }
        await rig.OpenMenuAsync();
        var panel = rig.Host.CreateObject("Panel").AddComponent<DownloadPanel>();
        panel.manager = rig.Manager;
        panel.bar = rig.Host.CreateObject("Bar");
        panel.checking = rig.Host.CreateObject("Checking");
        panel.size = rig.Host.CreateObject("Size").AddComponent<Label>();
        panel.refreshGroup = rig.Host.CreateObject("Refresh").AddComponent<CanvasGroup>();
        rig.StartManager();
        // StartDownload stands for a press of this button, so the manager must have offered it
        // first.
        await rig.WaitUntilAsync("the download button", () => rig.DownloadButton.ActiveSelf);

        rig.Manager.StartDownload();
        await rig.WaitUntilAsync("the stopped download", () => rig.Manager.Stage == DownloadStage.Failed);
        // Gives the panel time to settle after the failure, as the refresh group must have reached
        // full alpha and be interactable below.
        rig.Host.StepSeconds(1);

        Assert.Equal((false, false, ""), (panel.bar.ActiveSelf, panel.checking.ActiveSelf, panel.size.text));
        // Leftover text is accepted as long as its label is disabled; only a visible second
        // message fails.
        Assert.True(rig.Status.text.Length == 0 || !rig.Status.Enabled, $"a second text beside the note: \"{rig.Status.text}\"");
        Assert.Equal((true, text), (rig.Status2.Enabled, rig.Status2.text));
        Assert.Equal((1f, true), (panel.refreshGroup.alpha, panel.refreshGroup.interactable));
    }
}
