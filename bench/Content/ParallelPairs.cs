/*
 * Runs AppManager2 twice against one local server and reports the second run's time. Fill writes
 * the pair files the server hands out, then each Download builds its own HeadlessHost, fills the
 * parser's lists by hand and steps frames until both completion flags are set. The selection in
 * DownloadOnClick and AppManager2.instance are static and outlive a host, so the two runs must
 * follow one another, never overlap.
 */
using System.Diagnostics;
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Storage;
using Trailbook.Engine.UI;
using Trailbook.TestSupport;

namespace Trailbook.Bench.Content;

/// <summary>
/// Seconds for the download manager to fetch a product of 200 pairs (400 files of real pair sizes, all started
/// in one frame) from the local server until every pair file is stored, with the frame loop running flat out.
/// </summary>
public sealed class ParallelPairs : IBenchmark
{
    private const int Pairs = 200;
    private const string Product = "bench";

    public string Name => "pairs_200_parallel_s";

    public string Unit => "s";

    public double Measure() => AsyncFigure.Measure(MeasureAsync);

    private static async Task<double> MeasureAsync()
    {
        await using var server = await TempContentServer.StartAsync(Fill);
        // This time is dropped: the run warms up the process and the server, while the host and
        // its world are built anew for the next one.
        await Download(server);
        return await Download(server);
    }

    private static void Fill(string served)
    {
        var targets = Path.Combine(served, "targets");
        Directory.CreateDirectory(targets);
        // The fixed seed gives the same bytes on each run, so figures stay comparable, and random
        // bytes leave compression nothing to gain.
        var random = new Random(200);
        for (var i = 0; i < Pairs; i++)
        {
            var dat = new byte[140_000];
            random.NextBytes(dat);
            File.WriteAllBytes(Path.Combine(targets, $"p{i}.dat"), dat);
            File.WriteAllText(Path.Combine(targets, $"p{i}.xml"), $"<TargetDatabase version=\"1\"><ImageTarget name=\"p{i}\" width=\"0.21\" height=\"0.297\"/></TargetDatabase>");
        }
    }

    private static async Task<double> Download(TempContentServer server)
    {
        DownloadOnClick.ResetSelection();
        DownloadOnClick.product = Product;
        DownloadOnClick.noOfPairs = Pairs;
        // A deployment that sells books of this many pairs raises the cap of 20.
        var config = new AppConfig { [SettingNames.GlobalUrl] = server.BaseUrl, [DeliveryRules.MaxPairsSetting] = $"{Pairs}" };
        using var host = new HeadlessHost(debugLog: false, config: config);
        var parserObject = host.CreateObject("CatalogueReader");
        parserObject.SetActive(false);
        var parser = parserObject.AddComponent<myxmlParser>();
        // Both lists are filled in step, so index i names the same pair in each.
        for (var i = 0; i < Pairs; i++)
        {
            parser.xmlPath.Add(server.Url($"/targets/p{i}.xml"));
            parser.datPath.Add(server.Url($"/targets/p{i}.dat"));
        }
        parser.totalPairs = Pairs;
        var managerObject = host.CreateObject("DownloadManager");
        var manager = managerObject.AddComponent<AppManager2>();
        manager.xmlParser = parser;
        manager.downloadLabel = host.CreateObject("Status").AddComponent<Label>();
        managerObject.SetActive(true);
        manager.ResetState();
        // Started only now, so building the host and filling the lists stay out of the figure.
        var clock = Stopwatch.StartNew();
        manager.StartDownload();
        var done = await host.StepUntilAsync(() => manager.xmlDownloadComplete && manager.datDownloadComplete, TimeSpan.FromMinutes(2)).ConfigureAwait(false);
        var seconds = clock.Elapsed.TotalSeconds;
        AppManager2.instance = null;
        DownloadOnClick.ResetSelection();
        // A run that passes two minutes throws with the last five log messages instead of
        // returning a misleading time.
        return done ? seconds : throw new InvalidOperationException("the pairs did not all arrive: " + string.Join("; ", host.Log.TakeLast(5).Select(e => e.Message)));
    }
}
