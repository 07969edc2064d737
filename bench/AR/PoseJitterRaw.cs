namespace Trailbook.Bench.AR;

/// <summary>Frame-to-frame movement of the measured camera pose over a still page 30 cm away.</summary>
public sealed class PoseJitterRaw : IBenchmark
{
    public string Name => "pose_jitter_raw_mm";

    public string Unit => "mm";

    public double Measure() => StaticPageRun.Shared.Value.RawMillimetres;
}
