using Trailbook.Tracking.TestBed;

namespace Trailbook.Bench.Tracking;

/// <summary>
/// The close-up probe's views of opencv-doc's pictures (<see cref="CloseUpProbe"/>): how many the tracker finds within
/// three frames, how many of those put every interior point in view within 5 px, and how many outlines are wrong.
/// </summary>
public sealed class CloseUpProbeFigures : IFigureSet
{
    private static readonly Lazy<CloseUpProbe.Score> Probe = new(() =>
    {
        TrackingScenes.OneThread();
        var score = CloseUpProbe.Run();
        foreach (var line in score.Lines)
        {
            Console.Error.WriteLine(line);
        }
        return score;
    });

    public IEnumerable<IBenchmark> Figures =>
    [
        new ProbeFigure("close_up_probe_found", () => Probe.Value.Found),
        new ProbeFigure("close_up_probe_within_5px", () => Probe.Value.WithinFivePixels),
        new ProbeFigure("close_up_probe_wrong_outlines", () => Probe.Value.Wrong),
    ];

    private sealed class ProbeFigure(string name, Func<double> measure) : ILongFigure
    {
        public string Name => name;

        public string Unit => $"of {Probe.Value.Views}";

        public double Measure() => measure();
    }
}
