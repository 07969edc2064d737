using Trailbook.Tracking.TestBed;

namespace Trailbook.Bench.Tracking;

/// <summary>opencv-doc's real photograph pairs whose object the tracker finds within three frames, with every point of the truth within 5 px.</summary>
public sealed class RealPairsFound : IBenchmark, ILongFigure
{
    public string Name => "real_pairs_found";

    public string Unit => $"of {RealPair.OpenCvDoc().Count}";

    public double Measure()
    {
        TrackingScenes.OneThread();
        return RealPair.OpenCvDoc().Count(p => p.WorstError() is <= RealPair.AccuratePixels);
    }
}
