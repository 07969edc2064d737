using System.Numerics;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>Tracking twenty pages in view at once while the phone drifts over them.</summary>
public sealed class TrackTwentyTargets : IBenchmark
{
    public string Name => "track_ms_per_frame_20_targets";

    public string Unit => "ms";

    public double Measure()
    {
        TrackingScenes.OneThread();
        var (database, images) = TrackingScenes.Database(20, 800);
        using (database)
        using (var desk = TrackingScenes.Grid(database, images))
        using (var tracker = new ImageTracker())
        {
            tracker.Load(database);
            var frames = TrackingScenes.Drift(desk, Vector3.Zero, 1.36f, 0.02f, 60);
            var result = TrackingScenes.MillisecondsPerFrame(tracker, frames);
            Check.Followed(tracker.Process(frames[^1]), 20);
            return result;
        }
    }
}
