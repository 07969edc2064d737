namespace Trailbook.Bench.Tracking;

/// <summary>Twenty sheets in four rows of five, all in view at once.</summary>
public sealed class TrackTwentyTargets() : TrackedPagesFigure(pages: 20, firstSeed: 800, height: 1.36f, sway: 0.02f)
{
    public override string Name => "track_ms_per_frame_20_targets";
}
