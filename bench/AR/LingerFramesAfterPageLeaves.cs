namespace Trailbook.Bench.AR;

/// <summary>Camera pictures after a cut away from the page that still show it found (its content drawn), the worst of several cuts.</summary>
public sealed class LingerFramesAfterPageLeaves : IBenchmark
{
    public string Name => "linger_frames_after_page_leaves";

    public string Unit => "frames";

    public double Measure() => CutLingerRun.Shared.Value.LingerFrames;
}
