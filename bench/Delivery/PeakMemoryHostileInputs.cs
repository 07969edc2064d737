using OpenCvSharp;
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Web;
using Trailbook.TestSupport;
using Trailbook.Tracking.Targets;

namespace Trailbook.Bench.Delivery;

/// <summary>
/// The largest resident memory while the app meets what a hostile content server sends: 2 GB bodies with and
/// without an announced length (kept in memory and streamed to a file), bundles announcing 1.5 GiB and 10 GiB
/// files, and a target database of 100 blank 4096x4096 pages. Goal: under 400 MB. Resident memory is sampled
/// every few milliseconds from a baseline taken after a full collection.
/// </summary>
public sealed class PeakMemoryHostileInputs : IBenchmark
{
    private const long TwoGigabytes = 2_000_000_000;

    public string Name => "peak_rss_hostile_inputs_mb";

    public string Unit => "MB";

    public double Measure() => AsyncFigure.Measure(MeasureAsync);

    private static async Task<double> MeasureAsync()
    {
        var faults = new FaultPlan();
        await using var server = await TempContentServer.StartAsync(faults: faults);
        faults.For("/announced.dat").Generate(TwoGigabytes);
        faults.For("/chunked.dat").Generate(TwoGigabytes, announced: false);
        server.Put("/data/android_huge.data", HostileFiles.BundleAnnouncing(1_610_612_736L));
        server.Put("/data/android_huger.data", HostileFiles.BundleAnnouncing(10_737_418_240L));
        using var host = new HeadlessHost(debugLog: false);
        var dat = BlankPages(host.DataRoot);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var sampler = new PeakSampler();

        foreach (var path in new[] { "/announced.dat", "/chunked.dat" })
        {
            await UntilDone(host.World.Web.Get(server.Url(path)));
            await UntilDone(host.World.Web.Download(server.Url(path), Path.Combine(host.DataRoot, "body.tmp"), maxBytes: 64L << 20));
        }
        foreach (var path in new[] { "/data/android_huge.data", "/data/android_huger.data" })
        {
            var request = host.World.Bundles.LoadFromCacheOrDownload(server.Url(path), 1);
            while (!request.IsDone)
            {
                await Task.Delay(5);
            }
            request.Dispose();
        }
        try
        {
            TargetDatabase.Load(dat.Xml, dat.Dat).Dispose();
        }
        catch (TargetDatabaseException)
        {
            // Refused, as it must be: the figure is what trying cost.
        }
        return sampler.PeakBytes / (1024.0 * 1024.0);
    }

    private static async Task UntilDone(WebRequest request)
    {
        using (request)
        {
            while (!request.IsDone)
            {
                await Task.Delay(5);
            }
        }
    }

    private static (string Xml, string Dat) BlankPages(string folder)
    {
        using var black = new Mat(4096, 4096, MatType.CV_8UC1, Scalar.Black);
        Cv2.ImEncode(".png", black, out var png);
        using var noise = new Mat(256, 256, MatType.CV_8UC1);
        Cv2.Randu(noise, Scalar.All(0), Scalar.All(255));
        using var built = new TargetDatabaseBuilder().Add("model", noise, 0.1f).Build("model");
        built.Save(folder);
        var xml = Path.Combine(folder, "blank.xml");
        var dat = Path.Combine(folder, "blank.dat");
        File.WriteAllText(xml, "<TargetDatabase version=\"1\"><ImageTarget name=\"blank0\" width=\"0.21\" height=\"0.21\"/></TargetDatabase>");
        File.WriteAllBytes(dat, HostileFiles.PagesDat(File.ReadAllBytes(Path.Combine(folder, "model.dat")), 100, 4096, png));
        return (xml, dat);
    }

    /// <summary>Reads the resident set size every few milliseconds on its own thread and keeps the largest.</summary>
    private sealed class PeakSampler : IDisposable
    {
        private readonly Thread _thread;
        private volatile bool _stop;
        private long _peak;

        public PeakSampler()
        {
            _thread = new Thread(() =>
            {
                while (!_stop)
                {
                    using var self = System.Diagnostics.Process.GetCurrentProcess();
                    _peak = Math.Max(_peak, self.WorkingSet64);
                    Thread.Sleep(2);
                }
            }) { IsBackground = true };
            _thread.Start();
        }

        public long PeakBytes
        {
            get
            {
                Thread.Sleep(10);
                return Interlocked.Read(ref _peak);
            }
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }
    }
}
