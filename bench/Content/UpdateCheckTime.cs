/*
 * Times an update check from activating its component to the offer appearing. MeasureAsync builds
 * the catalogue into a temporary folder, serves a copy edited by RaiseVersion and calls Check
 * twice against that server. Each Check creates its own headless host, so the two runs share the
 * server and the process but no host.
 */
using System.Diagnostics;
using Trailbook.AppFrame;
using Trailbook.Content;
using Trailbook.ContentPipeline;
using Trailbook.Engine.Hosting;
using Trailbook.Engine.Storage;
using Trailbook.Engine.Web;
using Trailbook.TestSupport;

namespace Trailbook.Bench.Content;

/// <summary>
/// Milliseconds from the menu's background catalogue read starting to the update offer being due for a book the
/// device holds at version 1, against the real content server on loopback serving the sample catalogue with the
/// book raised to version 2; frames stepped as fast as they go. Goal: under 300 ms.
/// </summary>
public sealed class UpdateCheckTime : IBenchmark
{
    private const string Book = "ostrel_birds";

    public string Name => "update_check_ms";

    public string Unit => "ms";

    public double Measure() => AsyncFigure.Measure(MeasureAsync);

    private static async Task<double> MeasureAsync()
    {
        var built = Directory.CreateTempSubdirectory("trailbook-bench-catalogue-").FullName;
        try
        {
            ContentBuild.Run(ContentLocation.Find(), built, "http://127.0.0.1:9");
            var catalogue = File.ReadAllText(Path.Combine(built, "data", "data.xml"));
            await using var server = await TempContentServer.StartAsync(served =>
            {
                Directory.CreateDirectory(Path.Combine(served, "data"));
                File.WriteAllText(Path.Combine(served, "data", "data.xml"), RaiseVersion(catalogue));
            });
            // This run's time is dropped: it absorbs one-time costs such as JIT compilation, so
            // the figure comes from the second run.
            await Check(server);
            return await Check(server);
        }
        finally
        {
            Directory.Delete(built, recursive: true);
        }
    }

    /// <summary>
    /// Replaces the first version 1 tag found after the book's name attribute, so the book's entry
    /// must hold that tag after its name. If the name or the tag is missing, the index is -1 and
    /// the call throws.
    /// </summary>
    private static string RaiseVersion(string catalogue)
    {
        var entry = catalogue.IndexOf($"name=\"{Book}\"", StringComparison.Ordinal);
        var version = catalogue.IndexOf("<Version>1</Version>", entry, StringComparison.Ordinal);
        return catalogue[..version] + "<Version>2</Version>" + catalogue[(version + "<Version>1</Version>".Length)..];
    }

    private static async Task<double> Check(TempContentServer server)
    {
        using var host = new HeadlessHost(debugLog: false, config: new AppConfig { [SettingNames.GlobalUrl] = server.BaseUrl });
        host.World.Web.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        var check = host.CreateObject("UpdateCheck");
        // Inactive while the component is added, so that its work starts with the activation
        // inside the timed span.
        check.SetActive(false);
        check.AddComponent<UpdateCheck>();
        var clock = Stopwatch.StartNew();
        check.SetActive(true);
        var offered = await host.StepUntilAsync(() => BookUpdates.Of(host.World).ShouldOffer(Book, 1), TimeSpan.FromSeconds(30)).ConfigureAwait(false);
        var milliseconds = clock.Elapsed.TotalMilliseconds;
        // Without an offer in 30 seconds this throws with the last log messages, so a timeout is
        // not reported as a time.
        return offered ? milliseconds : throw new InvalidOperationException("no offer: " + string.Join("; ", host.Log.TakeLast(5).Select(e => e.Message)));
    }
}
