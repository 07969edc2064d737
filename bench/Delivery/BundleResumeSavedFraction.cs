/*
 * Downloads one bundle twice through two headless hosts that share a data folder, and reports how
 * much of it the second download took from disk. A fault plan on the loopback server cuts the
 * first transfer short and is reset before the second. The folder carries the partial file from
 * one host to the next, so it is deleted only at the end.
 */
using Trailbook.ContentServer.Faults;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Hosting;
using Trailbook.TestSupport;

namespace Trailbook.Bench.Delivery;

/// <summary>
/// The share of a 20 MB bundle not fetched again when its download is cut off at 60 % and the app starts
/// again: the next run's download resumes from the part it kept. Goal: at least 0.55.
/// </summary>
public sealed class BundleResumeSavedFraction : IBenchmark
{
    private const string BundlePath = "/data/android_resume.data";

    public string Name => "bundle_resume_saved_fraction";

    public string Unit => "";

    public double Measure() => AsyncFigure.Measure(MeasureAsync);

    private static async Task<double> MeasureAsync()
    {
        var bundle = SceneBundleWriter.Write("resume", ["resume"], new Dictionary<string, byte[]>
        {
            ["scenes/resume.scene.json"] = """{ "objects": [ { "name": "Big" } ] }"""u8.ToArray(),
            ["assets/big.bin"] = TestBytes.Random(20 << 20, seed: 60),
        });
        var faults = new FaultPlan();
        await using var server = await TempContentServer.StartAsync(faults: faults);
        server.Put(BundlePath, bundle);
        var root = Directory.CreateTempSubdirectory("trailbook-resume-bench-").FullName;
        try
        {
            var cut = faults.For(BundlePath).DropAfter(bundle.Length * 6L / 10);
            // The first host is disposed before the next opens the same folder, as when an app is
            // closed and started again. Its request is expected to fail, so the result is ignored.
            using (var first = new HeadlessHost(root, debugLog: false))
            {
                await CompleteAsync(first.World.Bundles.LoadFromCacheOrDownload(server.Url(BundlePath), 1));
            }
            cut.Reset();
            using var next = new HeadlessHost(root, debugLog: false);
            var resumed = await CompleteAsync(next.World.Bundles.LoadFromCacheOrDownload(server.Url(BundlePath), 1));
            // A fraction counts only if the resumed download ended without error and the bundle is
            // in the cache.
            if (resumed.Error is { } error || !next.World.Bundles.IsVersionCached(server.Url(BundlePath), 1))
            {
                throw new InvalidOperationException($"the resumed download did not store the bundle: {resumed.Error}");
            }
            // With a bundle of 21,000,000 bytes the cut falls at 12,600,000; if all of those are
            // kept, the result is 0.6.
            return (double)resumed.ResumedBytes / bundle.Length;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Polls without stepping the host. The request comes back already disposed, and the caller
    /// still reads its error and resumed byte count.
    /// </summary>
    private static async Task<BundleRequest> CompleteAsync(BundleRequest request)
    {
        while (!request.IsDone)
        {
            await Task.Delay(5);
        }
        request.Dispose();
        return request;
    }
}
