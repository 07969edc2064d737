using Trailbook.Content;
using Trailbook.Engine.Web;

namespace Trailbook.Tests.Content;

/// <summary>The download manager's stage through each way a visit can go, against the real content server.</summary>
[Collection(nameof(AppStaticsCollection))]
public sealed class DownloadStageTests
{
    private const string Birds = "ostrel_birds";

    public static TheoryData<string, bool, bool, string> Visits => new()
    {
        // what the device holds, whether the network is up, whether the catalogue reads, the stages seen frame by frame
        // (offline the connection check fails within the frame that starts it)
        { "nothing", true, true, "Checking Offering Downloading HandingOver" },
        { "the book", true, true, "Checking Confirming HandingOver" },
        { "nothing", false, true, "Failed" },
        { "the book", false, true, "Confirming HandingOver" },
        { "nothing", true, false, "Checking Failed" },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public async Task The_stage_follows_the_visit(string onDevice, bool networkUp, bool catalogueReads, string stages)
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        if (onDevice == "the book")
        {
            await rig.DownloadAsync();
        }
        if (!networkUp)
        {
            rig.Host.World.Web.ReachabilityOverride = NetworkReachability.NotReachable;
        }
        if (!catalogueReads)
        {
            rig.Faults.For("/data/data.xml").ReplaceBody("<DataCollection"u8.ToArray(), "text/xml");
        }
        await rig.OpenMenuAsync();
        if (networkUp)
        {
            // A first probe that a loaded machine answered late counts the device offline until the next one: the
            // visits with the network up start from a verified connection.
            var verifier = ConnectivityVerifier.Of(rig.Host.World)!;
            await rig.WaitUntilAsync("a verified connection", () => verifier.Status == ConnectivityStatus.Verified);
        }
        var seen = new List<DownloadStage>();
        bool Seen(DownloadStage stage)
        {
            if (seen.Count == 0 || seen[^1] != rig.Manager.Stage)
            {
                seen.Add(rig.Manager.Stage);
            }
            return seen[^1] == stage;
        }

        rig.StartManager();
        await rig.WaitUntilAsync("an offer, a hand-over or a failure", () => Seen(DownloadStage.Offering) || Seen(DownloadStage.HandingOver) || Seen(DownloadStage.Failed));
        if (seen[^1] == DownloadStage.Offering)
        {
            rig.Manager.StartDownload();
            await rig.WaitUntilAsync("the hand-over", () => Seen(DownloadStage.HandingOver));
        }

        Assert.Equal(stages, string.Join(' ', seen));
    }

    [Fact]
    public async Task A_stopped_download_fails_and_cancelling_makes_the_manager_idle()
    {
        await using var rig = await DeliveryRig.StartAsync(Birds);
        rig.SetPairUrl(Birds, 1, "XMLdata", "http://example.invalid/elsewhere.xml");
        await rig.OpenMenuAsync();
        rig.StartManager();
        await rig.WaitUntilAsync("the download offer", () => rig.Manager.Stage == DownloadStage.Offering);

        rig.Manager.StartDownload();
        Assert.Equal(DownloadStage.Failed, rig.Manager.Stage);

        rig.Manager.Cancel();
        Assert.Equal(DownloadStage.Idle, rig.Manager.Stage);
    }
}
