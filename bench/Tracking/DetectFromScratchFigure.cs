using System.Numerics;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>Finding a page in a 1280x720 frame with no history, on one core: features, index search, votes, verification, confirmation, first keyframe.</summary>
public abstract class DetectFromScratchFigure(int targets, int firstSeed) : IBenchmark
{
    public abstract string Name { get; }

    public string Unit => "ms";

    public double Measure()
    {
        TrackingScenes.OneThread();
        var (database, images) = TrackingScenes.Database(targets, firstSeed, 413, 584);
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
