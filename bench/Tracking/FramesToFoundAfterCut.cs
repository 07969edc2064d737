using OpenCvSharp;
using Trailbook.Tracking.Sdk;
using Trailbook.Tracking.TestBed;
using Trailbook.Tracking.Tracker;

namespace Trailbook.Bench.Tracking;

/// <summary>
/// The most frames, over cuts from real page-less footage to a real photograph holding a page (opencv-doc's pairs),
/// from the cut to the page reported (1 = in the first frame after the cut); the tracker runs on through all of it.
/// </summary>
public sealed class FramesToFoundAfterCut : IBenchmark, ILongFigure
{
    private const int Cuts = 8;
    private const int PagelessBetween = 5;
    private const int GiveUp = 30;

    public string Name => "frames_to_found_after_cut";

    public string Unit => "frames";

    public double Measure()
    {
        TrackingScenes.OneThread();
        var worst = 0;
        foreach (var pair in RealPair.OpenCvDoc())
        {
            using var scene = Cv2.ImRead(OpenCvSamples.PathOf(pair.Scene), ImreadModes.Color);
            var pageless = OpenCvSamples.PagelessFrames(scene.Width, scene.Height, Cuts * PagelessBetween / 2);
            var databases = PagelessSearch.ThreeOnePageDatabases().Append(pair.Database()).ToList();
            using var tracker = new ImageTracker();
            databases.ForEach(tracker.Load);
            var time = 0;
            for (var cut = 0; cut < Cuts; cut++)
            {
                foreach (var frame in pageless.Skip(cut * PagelessBetween).Take(PagelessBetween))
                {
                    tracker.Process(frame with { Timestamp = TimeSpan.FromSeconds(time++ / 30.0) });
                }
                var frames = 1;
                while (tracker.Process(OpenCvSamples.Frame(scene, TimeSpan.FromSeconds(time++ / 30.0))).StatusOf(pair.Name) == TrackableStatus.NoPose)
                {
                    if (++frames > GiveUp)
                    {
                        throw new InvalidOperationException($"{pair.Name} not found {GiveUp} frames after a cut: the figure would not measure the search");
                    }
                }
                worst = Math.Max(worst, frames);
            }
            databases.ForEach(d => d.Dispose());
        }
        return worst;
    }
}
