namespace Trailbook.Tracking.Sdk;

/// <summary>How well a page is seen.</summary>
public enum TrackableStatus
{
    NoPose = 0,
    Limited = 1,
    Detected = 2,
    Tracked = 3,
    ExtendedTracked = 4,
}
