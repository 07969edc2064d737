using Trailbook.Engine.Objects;

namespace Trailbook.Tracking.Sdk;

/// <summary>
/// A printed page in the AR scene. Handlers register with it and hear every status change, and
/// the current status once at registration.
/// </summary>
public class TrackableBehaviour : Behaviour
{
    /// <summary>The image target's name in the loaded databases.</summary>
    public string trackableName = "";

    /// <summary>
    /// Off: the page is lost as soon as it leaves the view, instead of being held where the device's
    /// motion says it lies (content that must float or stop once the page is gone).
    /// </summary>
    public bool extendedTracking = true;

    private readonly List<ITrackableEventHandler> _handlers = new();

    public string TrackableName => trackableName;

    public TrackableStatus CurrentStatus { get; private set; } = TrackableStatus.NoPose;

    /// <summary>The page's printed size in metres once a database names it; zero before.</summary>
    public System.Numerics.Vector2 Size { get; internal set; }

    public void RegisterTrackableEventHandler(ITrackableEventHandler handler)
    {
        if (_handlers.Contains(handler))
        {
            return;
        }
        _handlers.Add(handler);
        handler.OnTrackableStateChanged(TrackableStatus.NoPose, CurrentStatus);
    }

    public bool UnregisterTrackableEventHandler(ITrackableEventHandler handler) => _handlers.Remove(handler);

    internal void ChangeStatus(TrackableStatus status)
    {
        if (status == CurrentStatus)
        {
            return;
        }
        var previous = CurrentStatus;
        CurrentStatus = status;
        foreach (var handler in _handlers.ToArray())
        {
            try
            {
                handler.OnTrackableStateChanged(previous, status);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"{handler}: OnTrackableStateChanged failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
