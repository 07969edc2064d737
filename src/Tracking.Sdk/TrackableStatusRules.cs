namespace Trailbook.Tracking.Sdk;

/// <summary>The two ways handlers read a status as found.</summary>
public static class TrackableStatusRules
{
    /// <summary>Detected, tracked or extended tracked.</summary>
    public static bool IsFoundWide(TrackableStatus status) =>
        status is TrackableStatus.Detected or TrackableStatus.Tracked or TrackableStatus.ExtendedTracked;

    /// <summary>Detected or tracked; a page only kept by extended tracking counts as lost.</summary>
    public static bool IsFoundNarrow(TrackableStatus status) =>
        status is TrackableStatus.Detected or TrackableStatus.Tracked;
}
