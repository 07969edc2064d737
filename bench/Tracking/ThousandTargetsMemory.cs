using System.Diagnostics;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>
/// Resident memory that a thousand targets take once their pairs are loaded from disk into the tracker, as the app loads
/// a book: four pairs of 250, since one pair may hold only so many pixels. Before each reading the collector compacts
/// and hands back what it can and the C heap returns its free pages, so that memory freed by an earlier run (or by
/// writing the pairs) and reused by this one does not hide what the targets keep.
/// </summary>
public sealed class ThousandTargetsMemory : IBenchmark
{
    private const int Pairs = 4;
    private static readonly Lazy<string[]> PairFiles = new(WritePairs);

    public string Name => "rss_1000_targets_mb";

    public string Unit => "MB";

    public double Measure()
    {
        var files = PairFiles.Value;
        var before = SettledResidentBytes();
        var databases = files.Select(f => TargetDatabase.Load(f)).ToList();
        using var tracker = new ImageTracker();
        databases.ForEach(tracker.Load);
        var after = SettledResidentBytes();
        databases.ForEach(d => d.Dispose());
        return (after - before) / 1e6;
    }

    private static long SettledResidentBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        MallocTrim(0);
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static string[] WritePairs()
    {
        var folder = Directory.CreateTempSubdirectory("trailbook-bench-targets-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(folder, recursive: true);
        var (database, images) = TrackingScenes.Database(1000, 10_000, 413, 584);
        using (database)
        {
            var each = database.Targets.Count / Pairs;
            for (var p = 0; p < Pairs; p++)
            {
                // The pair shares the built targets' images; the writer only reads them.
                new TargetDatabase($"pair{p}", database.Targets.Skip(p * each).Take(each).ToList()).Save(folder);
            }
        }
        foreach (var image in images)
        {
            image.Dispose();
        }
        return Enumerable.Range(0, Pairs).Select(p => Path.Combine(folder, $"pair{p}.xml")).ToArray();
    }
}
