namespace Trailbook.Bench.AR;

/// <summary>The figures of <see cref="PoseTruthRun"/>: content on the first found frame against the truth, the tracker's own error there, and the lag on a walk.</summary>
public sealed class PoseTruthFigures : IFigureSet
{
    public IEnumerable<IBenchmark> Figures =>
    [
        new NamedFigure("first_frame_content_error_px", "px", () => PoseTruthRun.Shared.Value.FirstFrameContentPixels),
        new NamedFigure("first_frame_tracker_error_px", "px", () => PoseTruthRun.Shared.Value.FirstFrameTrackerPixels),
        new NamedFigure("pose_lag_frames_0_5_m_s", "frames", () => PoseTruthRun.Shared.Value.WalkLagFrames),
    ];
}
