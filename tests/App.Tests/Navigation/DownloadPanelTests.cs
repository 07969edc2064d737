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
}
