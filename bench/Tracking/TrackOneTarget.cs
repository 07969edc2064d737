/*
 * One page seen from 0.45 m up, swaying 4 cm sideways.
 */
namespace Trailbook.Bench.Tracking;

public sealed class TrackOneTarget() : TrackedPagesFigure(pages: 1, firstSeed: 700, height: 0.45f, sway: 0.04f)
{
    public override string Name => "track_ms_per_frame_1_target";
}
