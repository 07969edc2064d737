using Trailbook.Tracking.TestBed;

namespace Trailbook.Bench.Tracking;

/// <summary>
/// Close-ups of opencv-doc's graffiti wall (parts of graf3.png enlarged 1.5 to 3 times, so the wall shows at 2 to 3.75
/// times its stored scale) found within three frames with every point of the truth in view within 5 px.
/// </summary>
public sealed class RealCloseUps : IBenchmark, ILongFigure
{
    private static readonly double[] Zooms = [1.5, 2, 2.5, 3];
    private static readonly (double U, double V)[] Centres = [(0.3, 0.3), (0.5, 0.5), (0.7, 0.6), (0.4, 0.7), (0.6, 0.35)];

    public string Name => "real_close_ups_within_5px";

    public string Unit => $"of {Zooms.Length * Centres.Length}";

    public double Measure()
    {
        TrackingScenes.OneThread();
        var pair = RealPair.Graffiti();
        var within = 0;
        foreach (var zoom in Zooms)
        {
            foreach (var (u, v) in Centres)
            {
                var (frame, truth) = pair.CloseUp(zoom, u, v);
                using (frame)
                {
                    within += pair.WorstError(frame, truth) is <= RealPair.AccuratePixels ? 1 : 0;
                }
            }
        }
        return within;
    }
}
