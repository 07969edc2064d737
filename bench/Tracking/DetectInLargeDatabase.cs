using System.Numerics;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>Finding a page from nothing among a thousand loaded targets: features, index search, votes, verification, first keyframe.</summary>
public sealed class DetectInLargeDatabase : IBenchmark
{
    public string Name => "detect_ms_1000_target_database";

    public string Unit => "ms";

    public double Measure()
    {
        TrackingScenes.OneThread();
        var (database, images) = TrackingScenes.Database(1000, 10_000, 413, 584);
        using (database)
        using (var desk = TrackingScenes.Grid(database, images[..1]))
        using (var tracker = new ImageTracker())
        {
            tracker.Load(database);
            var frame = TrackingScenes.Drift(desk, Vector3.Zero, 0.5f, 0, 1)[0];
            Check.Followed(tracker.Process(frame), 1);
            return Bench.Measure.MedianMilliseconds(() =>
            {
                tracker.Stop();
                tracker.Start();
                tracker.Process(frame);
            });
        }
    }
}
