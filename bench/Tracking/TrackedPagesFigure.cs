using System.Numerics;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>Milliseconds per frame while pages lie in view and the phone drifts over them; the mean includes the periodic look for new pages.</summary>
public abstract class TrackedPagesFigure(int pages, int firstSeed, float height, float sway) : IBenchmark
{
    public abstract string Name { get; }

    public string Unit => "ms";

    public double Measure()
    {
        TrackingScenes.OneThread();
        var (database, images) = TrackingScenes.Database(pages, firstSeed);
        using (database)
        using (var desk = TrackingScenes.Grid(database, images))
        using (var tracker = new ImageTracker())
        {
            tracker.Load(database);
            var frames = TrackingScenes.Drift(desk, Vector3.Zero, height, sway, 60);
            var result = TrackingScenes.MillisecondsPerFrame(tracker, frames);
            Check.Followed(tracker.Process(frames[^1]), pages);
            return result;
        }
    }
}
