namespace Trailbook.Tracking.Sdk;

/// <summary>
/// How the AR session placed the camera in a frame: against which page, that page's status, and when the camera took
/// the picture the pose was measured on (the same time again means the same measurement, placed once more).
/// </summary>
public sealed record CameraPlacement(string PageName, TrackableStatus Status, TimeSpan MeasuredAt);
