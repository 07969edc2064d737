using Trailbook.Content;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;
using Trailbook.Navigation;

namespace Trailbook.Tests.Navigation;

[Collection(nameof(AppStaticsCollection))]
public sealed class DownloadPanelTests
{
    [Fact]
    public void The_hand_over_note_waits_until_the_bar_is_full_and_the_download_note_keeps_its_place_until_then()
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var manager = host.CreateObject("AppManager").AddComponent<AppManager2>();
        manager.downloadLabel2 = host.CreateObject("Note").AddComponent<Label>();
        var handing = host.CreateObject("HandingOver");
        var opening = handing.AddComponent<Label>();
        var panel = host.CreateObject("Panel").AddComponent<DownloadPanel>();
        panel.manager = manager;
        panel.handingOver = handing;

        // The download finished at once: the manager hands over while the bar is still on its way.
        manager.isLoading = true;
        host.Step();
        Assert.True(panel.Shown < 1);
        Assert.False(opening.Enabled);
        Assert.True(manager.downloadLabel2.Enabled);

        host.StepSeconds(1f);
        Assert.Equal(1f, panel.Shown);
        Assert.True(opening.Enabled);
        Assert.False(manager.downloadLabel2.Enabled);
        AppStatics.Reset();
    }

    /// <summary>A download stopped for good before it began (a refused URL) and one stopped at 96 % (too large, no space).</summary>
    public static TheoryData<string, string, string> StoppedDownloads => new()
    {
        { "refused before it began", DeliveryRules.FailedText, DeliveryRules.FailedKey },
        { "too large at 96 %", DeliveryRules.TooLargeText, DeliveryRules.TooLargeKey },
        { "no space at 96 %", "There is not enough space on this device: about 20 MB are needed.", DeliveryRules.NoSpaceKey },
    };

    [Theory]
    [MemberData(nameof(StoppedDownloads))]
    public void A_download_stopped_for_good_ends_in_its_note_alone_and_check_again(string when, string text, string key)
    {
        using var host = new HeadlessHost { FrameTime = 0.05f };
        var manager = host.CreateObject("AppManager").AddComponent<AppManager2>();
        manager.downloadLabel = Localised(host, "Status");
        manager.downloadLabel2 = Localised(host, "Note");
        manager.downloadButton = host.CreateObject("Download");
        manager.downloadButton.SetActive(false);
        var panel = host.CreateObject("Panel").AddComponent<DownloadPanel>();
        panel.manager = manager;
        panel.bar = host.CreateObject("Bar");
        panel.checking = host.CreateObject("Checking");
        panel.size = host.CreateObject("Size").AddComponent<Label>();
        panel.refreshGroup = host.CreateObject("Refresh").AddComponent<CanvasGroup>();
        if (when.EndsWith("96 %", StringComparison.Ordinal))
        {
            manager.bundleDownloadStarted = manager.xmlDownloadStarted = manager.datDownloadStarted = true;
            manager.downloadProgress = 96;
            manager.downloadLabel.text = "96%";
            host.StepSeconds(1);
            Assert.True(panel.bar.ActiveSelf);
        }

        StatusLabel.Show(manager.downloadLabel2, text, key);
        host.Step();

        Assert.Equal((false, false, ""), (panel.bar.ActiveSelf, panel.checking.ActiveSelf, panel.size.text));
        Assert.False(manager.downloadLabel.Enabled);
        Assert.Equal((true, text), (manager.downloadLabel2.Enabled, manager.downloadLabel2.text));
        Assert.Equal((1f, true), (panel.refreshGroup.alpha, panel.refreshGroup.interactable));
        AppStatics.Reset();
    }

    private static Label Localised(HeadlessHost host, string name)
    {
        var label = host.CreateObject(name).AddComponent<Label>();
        label.SceneObject.AddComponent<Engine.UI.Localised>();
        return label;
    }
}
