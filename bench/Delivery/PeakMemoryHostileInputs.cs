using OpenCvSharp;
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Audio.Microphones;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Web;
using Trailbook.TestSupport;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Runtime;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Targets;

namespace Trailbook.Bench.Delivery;

/// <summary>
/// The largest resident memory while the app meets what a hostile content server sends: 2 GB bodies with and
/// without an announced length (kept in memory and streamed to a file), bundles announcing 1.5 GiB and 10 GiB
/// files, a target database of 100 blank 4096x4096 pages; a book of 12 pairs of three blank 4096x4096 pages loaded
/// into the tracker with the virtual desk laid out, bundles with a 16384x16384 PNG sprite, a 20 MB scene and a JPEG
/// cut to 16 bytes, a redirect to another server, a WAV claiming 1 Hz as the microphone and an 8000x8000 video as
/// the camera. Goal: under 600 MB. Resident memory is sampled every few milliseconds after a full collection.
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
        server.Put("/data/android_bomb.data", HostileFiles.BookBundle("bomb", "assets/bomb.png", TestImages.GreyPng(16384, 16384)));
        server.Put("/data/android_scene.data", HostileFiles.BookBundle("scene", null, null, HostileFiles.HugeScene("scene", 20)));
        server.Put("/data/android_cut.data", HostileFiles.BookBundle("cut", "assets/cut.jpg", TestImages.Sample("baboon.jpg")[..16]));
        faults.For("/data/android_moved.data").RedirectTo("http://127.0.0.1:1/data/android_moved.data");
        using var host = new HeadlessHost(debugLog: false);
        var dat = BlankPages(host.DataRoot);
        var pairs = Enumerable.Range(0, 12).Select(i => BookPair(host.DataRoot, dat, i)).ToList();
        var slowWave = SlowWave(host.DataRoot);
        var hugeVideo = HugeVideo(host.DataRoot);
        // The fixtures' large buffers go back to the system before the figure starts, so they do not count.
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var sampler = new PeakMemory();

        foreach (var path in new[] { "/announced.dat", "/chunked.dat" })
        {
            await UntilDone(host.World.Web.Get(server.Url(path)));
            await UntilDone(host.World.Web.Download(server.Url(path), Path.Combine(host.DataRoot, "body.tmp"), maxBytes: 64L << 20));
        }
        foreach (var path in new[] { "/data/android_huge.data", "/data/android_huger.data", "/data/android_bomb.data", "/data/android_scene.data", "/data/android_cut.data", "/data/android_moved.data" })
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
        await LoadBookAsync(pairs);
        Microphone.Of(host.World).Start("wav:" + slowWave, loop: false, 5, 44100);
        try
        {
            VideoCaptureSource.OpenFile(hugeVideo).Dispose();
        }
        catch (CameraSourceException)
        {
            // Refused before a frame is decoded.
        }
        return sampler.PeakMegabytes;
    }

    /// <summary>Loads the pairs one after the other as a book's scene does, the virtual desk laid out with the pages that join.</summary>
    private static async Task LoadBookAsync(IEnumerable<(string Xml, string Dat)> pairs)
    {
        using var backend = new CameraTrackingBackend(CameraChoice.Virtual);
        foreach (var (xml, dat) in pairs)
        {
            try
            {
                backend.LoadDatabase(xml, dat);
            }
            catch (PageBudgetException)
            {
                // Past the budget of all loaded pages: refused before any of its images is decoded.
            }
        }
        for (var frame = 0; frame < 30 && (backend.DeskLayoutDue || frame < 5); frame++)
        {
            backend.Poll();
            await Task.Delay(20);
        }
    }

    /// <summary>Pair <paramref name="index"/> of a book: three of the blank pages, 50 Mpx, within a file's own cap.</summary>
    private static (string Xml, string Dat) BookPair(string folder, (string Xml, string Dat) blank, int index)
    {
        var xml = Path.Combine(folder, $"book_pair{index}.xml");
        var dat = Path.Combine(folder, $"book_pair{index}.dat");
        File.WriteAllText(xml, "<TargetDatabase version=\"1\">" + string.Concat(Enumerable.Range(0, 3).Select(p => $"<ImageTarget name=\"blank{p}\" width=\"0.21\" height=\"0.21\"/>")) + "</TargetDatabase>");
        using var black = new Mat(4096, 4096, MatType.CV_8UC1, Scalar.Black);
        Cv2.ImEncode(".png", black, out var png);
        File.WriteAllBytes(dat, HostileFiles.PagesDat(File.ReadAllBytes(Path.Combine(folder, "model.dat")), 3, 4096, png));
        return (xml, dat);
    }

    /// <summary>A WAV of 3.6 M frames whose header claims 1 Hz: resampled to 44.1 kHz it made gigabytes.</summary>
    private static string SlowWave(string folder)
    {
        var path = Path.Combine(folder, "slow.wav");
        File.WriteAllBytes(path, TestSounds.SilentWav(1, 3_600_000));
        return path;
    }

    /// <summary>One 8000x8000 frame as an MJPG AVI.</summary>
    private static string HugeVideo(string folder)
    {
        var path = Path.Combine(folder, "huge.avi");
        using var writer = new VideoWriter(path, FourCC.MJPG, 30, new Size(8000, 8000));
        using var grey = new Mat(8000, 8000, MatType.CV_8UC3, Scalar.Gray);
        writer.Write(grey);
        return path;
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
}
