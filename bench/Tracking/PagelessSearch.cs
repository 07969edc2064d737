using System.Diagnostics;
using Trailbook.ContentPipeline;
using Trailbook.Tracking.Cameras;
using Trailbook.Tracking.Targets;
using Trailbook.Tracking.TestBed;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>
/// What the tracker spends on a camera frame with no page in it, on one core: real footage from opencv-doc's videos
/// played through a tracker with the given databases loaded, as a phone held away from the book sends it.
/// </summary>
/// <param name="tail">the figure is the 95th percentile of the frames' times rather than their mean: the search's slow frames</param>
public abstract class PagelessSearch(int width, int height, Func<List<TargetDatabase>> databases, bool tail = false) : IBenchmark
{
    private const int FramesPerVideo = 30;

    public abstract string Name { get; }

    public string Unit => "ms";

    private readonly Lazy<(ImageTracker Tracker, List<CameraFrame> Frames)> _scene = new(() =>
    {
        TrackingScenes.OneThread();
        var tracker = new ImageTracker();
        foreach (var database in databases())
        {
            tracker.Load(database);
        }
        return (tracker, OpenCvSamples.PagelessFrames(width, height, FramesPerVideo));
    });

    /// <summary>Milliseconds a frame over one pass through the frames; the tracker and its databases live for the process.</summary>
    public double Measure()
    {
        var (tracker, frames) = _scene.Value;
        var times = new List<double>(frames.Count);
        foreach (var frame in frames)
        {
            var started = Stopwatch.GetTimestamp();
            var results = tracker.Process(frame);
            times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            Check.NoneFound(results);
        }
        times.Sort();
        return tail ? times[(int)(0.95 * (times.Count - 1))] : times.Average();
    }

    /// <summary>Three of the app's printed pages, each a database of its own, as three products' pairs loaded together.</summary>
    public static List<TargetDatabase> ThreeOnePageDatabases()
    {
        var products = Path.Combine(ContentLocation.Find(), "products");
        return new[] { ("ostrel_tower", "tower_model"), ("ostrel_birds", "birds_robin"), ("ostrel_messages", "messages") }
            .Select(p => new TargetDatabaseBuilder().AddFile(p.Item2, Path.Combine(products, p.Item1, "pages", p.Item2 + ".png"), TrackingScenes.PageWidth).Build(p.Item1))
            .ToList();
    }
}

public sealed class PagelessSearch640() : PagelessSearch(640, 480, ThreeOnePageDatabases)
{
    public override string Name => "search_ms_no_page_640";
}

public sealed class PagelessSearch1280() : PagelessSearch(1280, 720, ThreeOnePageDatabases)
{
    public override string Name => "search_ms_no_page_1280";
}

public sealed class PagelessSearch640SlowFrames() : PagelessSearch(640, 480, ThreeOnePageDatabases, tail: true)
{
    public override string Name => "search_ms_no_page_640_p95";
}

public sealed class PagelessSearch1280SlowFrames() : PagelessSearch(1280, 720, ThreeOnePageDatabases, tail: true)
{
    public override string Name => "search_ms_no_page_1280_p95";
}

/// <summary>One book of twenty pages loaded, 1280x720 frames.</summary>
public sealed class PagelessSearchTwentyTargets() : PagelessSearch(1280, 720, TwentyPages)
{
    public override string Name => "search_ms_no_page_20_targets";

    private static List<TargetDatabase> TwentyPages()
    {
        var (database, images) = TrackingScenes.Database(20, 700);
        foreach (var image in images)
        {
            image.Dispose();
        }
        return [database];
    }
}
