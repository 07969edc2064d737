/*
 * Checks the percentage AppManager2 shows while pair files and bundle arrive together. There is no
 * server: MakeManager wires up the manager by hand, the test writes the progress fields, and a
 * single host step turns them into the label's text.
 */
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.UI;

namespace Trailbook.Tests.Content;

[Collection(nameof(AppStaticsCollection))]
public sealed class ProgressBarTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public ProgressBarTests() => AppStatics.Reset();

    public void Dispose()
    {
        _host.Dispose();
        AppStatics.Reset();
    }

    /// <summary>
    /// The four file values of the first row average 0.5, giving 2 of the pairs' 4 percent, and
    /// half the bundle gives 48 of 96, so 50%. The last row is 1.2 + 35.52 = 36.72, shown as 36%
    /// because the fraction is cut off. Without pairs their share is 0, so 95.904 shows as 95%.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 1f, 0.5f }, new[] { 0.5f, 0f }, 0.5f, "50%")]
    [InlineData(2, new[] { 1f, 1f }, new[] { 1f, 1f }, 0f, "4%")]
    [InlineData(0, new float[0], new float[0], 0.999f, "95%")]
    [InlineData(3, new[] { 0f, 0f, 0f }, new[] { 0f, 0f, 0f }, 100f, "99%")]
    [InlineData(1, new[] { 0.3f }, new[] { 0.3f }, 0.37f, "36%")]
    public void The_pairs_weigh_four_percent_the_bundle_ninety_six_and_the_bar_stops_at_99(int pairs, float[] xml, float[] dat, float bundle, string shown)
    {
        var manager = MakeManager(pairs);
        manager.xmlProgress = xml;
        manager.datProgress = dat;
        manager.xmlDownload = new bool[pairs];
        manager.datDownload = new bool[pairs];
        manager.bundleProgress = bundle;
        manager.bundleDownloadStarted = manager.xmlDownloadStarted = manager.datDownloadStarted = true;

        _host.Step();

        Assert.Equal(shown, manager.downloadLabel!.text);
        Assert.Equal("Download4", StatusLabel.KeyOf(manager.downloadLabel2));
        Assert.True(manager.textChanged);
    }

    private AppManager2 MakeManager(int pairs)
    {
        DownloadOnClick.noOfPairs = pairs;
        var parser = _host.CreateObject("CatalogueReader");
        // Kept inactive so that the reader only supplies totalPairs and does not start reading a
        // catalogue.
        parser.SetActive(false);
        var reader = parser.AddComponent<myxmlParser>();
        reader.totalPairs = pairs;
        var labels = new Label[2];
        for (var i = 0; i < labels.Length; i++)
        {
            var o = _host.CreateObject("Status" + i);
            labels[i] = o.AddComponent<Label>();
            o.AddComponent<Localised>();
        }
        var managerObject = _host.CreateObject("DownloadManager");
        var manager = managerObject.AddComponent<AppManager2>();
        manager.xmlParser = reader;
        manager.downloadLabel = labels[0];
        manager.downloadLabel2 = labels[1];
        managerObject.SetActive(true);
        manager.ResetState();
        // Stops what the manager has started, so that no routine overwrites the progress values a
        // test sets next.
        manager.StopAllRoutines();
        return manager;
    }
}
