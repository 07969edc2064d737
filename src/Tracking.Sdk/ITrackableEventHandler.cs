namespace Trailbook.Tracking.Sdk;

/// <summary>Told of every status change of the page it registered with, and once at registration.</summary>
public interface ITrackableEventHandler
{
    void OnTrackableStateChanged(TrackableStatus previousStatus, TrackableStatus newStatus);
}
