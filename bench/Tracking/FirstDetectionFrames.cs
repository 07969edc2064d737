/*
 * Places the virtual camera at random poses around each of four pages in turn and counts the
 * frames a new tracker needs to report that page. The result is the worst count, not a median. The
 * seed is fixed, so each run draws the same poses.
 */
using System.Numerics;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>The most frames, over a spread of views, from a page being wholly in view to the tracker reporting it (1 = at once).</summary>
public sealed class FirstDetectionFrames : IBenchmark
{
    private const int Views = 20;
    private const int GiveUp = 10;

    public string Name => "first_detection_frames";

    public string Unit => "frames";

    public double Measure()
    {
        TrackingScenes.OneThread();
        var (database, images) = TrackingScenes.Database(4, 900);
        using (database)
        using (var desk = TrackingScenes.Grid(database, images))
        {
            var random = new Random(17);
            var worst = 0;
            // The counter moves only once a view is accepted, so a rejected pose is redrawn for
            // the same page.
            for (var view = 0; view < Views;)
            {
                var page = database.Targets[view % 4].Name;
                var centre = desk.PageCentre(page);
                var tilt = 40f * random.NextSingle() * MathF.PI / 180;
                var turn = 2 * MathF.PI * random.NextSingle();
                var distance = 0.35f + 0.4f * random.NextSingle();
                // The direction has unit length: tilt 0 is straight above the page, 40 degrees the
                // limit, at distances from 0.35 to 0.75.
                desk.Device.Position = centre + distance * new Vector3(MathF.Sin(turn) * MathF.Sin(tilt), MathF.Cos(tilt), MathF.Cos(turn) * MathF.Sin(tilt));
                desk.Device.LookAt(centre);
                desk.HoldStill();
                if (!desk.Truth(page).FullyInView)
                {
                    continue;
                }
                view++;
                // A new tracker for each view keeps earlier detections from helping.
                using var tracker = new ImageTracker();
                tracker.Load(database);
                var frames = 1;
                while (frames < GiveUp)
                {
                    desk.TryGetFrame(out var frame);
                    if (tracker.Process(frame).StatusOf(page) != TrackableStatus.NoPose)
                    {
                        break;
                    }
                    // A page still unreported after nine frames scores 10.
                    frames++;
                }
                worst = Math.Max(worst, frames);
            }
            return worst;
        }
    }
}
