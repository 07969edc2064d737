namespace Trailbook.Tracking.Tracker;

/// <summary>Knobs of the image tracker; the defaults suit 1280x720 at 30 frames a second.</summary>
public sealed record TrackerOptions
{
    /// <summary>Targets followed at once; no detection runs while this many are followed.</summary>
    public int MaxSimultaneousTargets { get; init; } = 20;

    /// <summary>While some target is followed, look for new ones every this many frames (every frame when none is).</summary>
    public int DetectionInterval { get; init; } = 5;

    /// <summary>Points followed over all targets together; each target gets a share, between 30 and 120.</summary>
    public int PointBudget { get; init; } = 600;
}
