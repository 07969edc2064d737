using Trailbook.Tracking.Sdk;

namespace Trailbook.Tracking.Tracker;

/// <summary>What the tracker knows after one frame: every target with a status other than no pose.</summary>
public sealed record TrackingResults(TimeSpan FrameTimestamp, IReadOnlyList<TargetResult> Targets)
{
    public static TrackingResults Empty(TimeSpan timestamp) => new(timestamp, []);

    public TargetResult? Find(string name) => Targets.FirstOrDefault(t => t.Name == name);

    public TrackableStatus StatusOf(string name) => Find(name)?.Status ?? TrackableStatus.NoPose;
}
