using System.Numerics;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>Tracking one page with a hand-held drift; the mean includes the periodic look for new pages.</summary>
public sealed class TrackOneTarget : IBenchmark
{
    public string Name => "track_ms_per_frame_1_target";

    public string Unit => "ms";

    public double Measure()
    {
        TrackingScenes.OneThread();
        var (database, images) = TrackingScenes.Database(1, 700);
        using (database)
        using (var desk = TrackingScenes.Grid(database, images))
        using (var tracker = new ImageTracker())
        {
            tracker.Load(database);
            var frames = TrackingScenes.Drift(desk, Vector3.Zero, 0.45f, 0.04f, 60);
            var result = TrackingScenes.MillisecondsPerFrame(tracker, frames);
            Check.Followed(tracker.Process(frames[^1]), 1);
            return result;
        }
    }
}
