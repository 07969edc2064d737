using System.Diagnostics;
using System.Globalization;
using Trailbook.Engine.Bundles;
using Trailbook.Engine.Hosting;
using Trailbook.TestSupport;

namespace Trailbook.Bench.Content;

/// <summary>
/// Our download throughput over curl's: the same 50 MB bundle from the same local server into a new file each
/// time, in one benchmark run. After warm-up downloads (so ours runs compiled at full optimisation, as in a
/// long-running app), nine downloads of each take turns and their median times are compared, so one stall of
/// a shared machine does not decide the figure. Curl's own transfer time is used, so its process start does not count.
/// </summary>
public sealed class BundleDownloadVsCurl : IBenchmark
{
    private const string BundlePath = "/data/android_bench.data";
    private const int Runs = 9;
    private const int WarmUps = 30;

    public string Name => "download_bundle_50mb_ratio_vs_curl";

    public string Unit => "x";

    public double Measure() => AsyncFigure.Measure(MeasureAsync);

    private async Task<double> MeasureAsync()
    {
        if (!CurlExists())
        {
            Console.Error.WriteLine($"{Name}: skipped, curl is not on this machine");
            return double.NaN;
        }
        await using var server = await TempContentServer.StartAsync(served => WriteBundle(Path.Combine(served, "data", "android_bench.data")));
        using var host = new HeadlessHost(debugLog: false);
        var url = server.Url(BundlePath);
        for (var i = 0; i < WarmUps; i++)
        {
            await OursAsync(host, url, Fresh(server));
        }
        Curl(url, Fresh(server));
        var ours = new List<double>();
        var curl = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            curl.Add(Curl(url, Fresh(server)));
            ours.Add(await OursAsync(host, url, Fresh(server)));
        }
        return Median(curl) / Median(ours);
    }

    private static void WriteBundle(string path)
    {
        var picture = new byte[50 * 1024 * 1024];
        new Random(50).NextBytes(picture);
        var scene = """{ "objects": [ { "name": "Big" } ] }"""u8.ToArray();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, SceneBundleWriter.Write("bench", ["bench"], new Dictionary<string, byte[]>
        {
            ["scenes/bench.scene.json"] = scene,
            ["assets/big.png"] = picture,
        }));
    }

    private static async Task<double> OursAsync(HeadlessHost host, string url, string target)
    {
        var clock = Stopwatch.StartNew();
        using var request = host.World.Web.Download(url, target);
        while (!request.IsDone)
        {
            await Task.Delay(1).ConfigureAwait(false);
        }
        var seconds = clock.Elapsed.TotalSeconds;
        if (request.Error is { } error)
        {
            throw new InvalidOperationException($"download failed: {error}");
        }
        return seconds;
    }

    private static double Curl(string url, string target)
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", target, "-w", "%{time_total}", url]) { RedirectStandardOutput = true })!;
        var output = curl.StandardOutput.ReadToEnd();
        curl.WaitForExit();
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException($"curl failed with exit code {curl.ExitCode}");
        }
        return double.Parse(output, CultureInfo.InvariantCulture);
    }

    /// <summary>A new file name for each download, as the bundle cache downloads into a new temporary file; earlier ones are removed first.</summary>
    private static string Fresh(TempContentServer server)
    {
        foreach (var old in Directory.GetFiles(server.Root, "*.download"))
        {
            File.Delete(old);
        }
        return Path.Combine(server.Root, Guid.NewGuid().ToString("N") + ".download");
    }

    private static double Median(List<double> seconds) => seconds.Order().ElementAt(seconds.Count / 2);

    private static bool CurlExists() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Combine(folder, "curl")));
}
