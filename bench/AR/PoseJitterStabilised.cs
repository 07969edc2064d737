namespace Trailbook.Bench.AR;

/// <summary>Frame-to-frame movement of the stabilised camera pose over the same still page.</summary>
public sealed class PoseJitterStabilised : IBenchmark
{
    public string Name => "pose_jitter_stabilised_mm";

    public string Unit => "mm";

    public double Measure() => StaticPageRun.Shared.Value.StabilisedMillimetres;
}
