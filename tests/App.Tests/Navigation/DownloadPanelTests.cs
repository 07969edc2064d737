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
        Assert.True(panel.Shown < 1);
        Assert.False(opening.Enabled);
        Assert.True(rig.Status2.Enabled);

        rig.Host.StepSeconds(0.8f);
        Assert.Equal(1f, panel.Shown);
        Assert.True(opening.Enabled);
        Assert.False(rig.Status2.Enabled);
    }
}
