using Trailbook.Engine.Objects;
using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>
/// A behaviour on a page's object that hears the page's status changes and shows, hides or plays
/// what hangs below it. It registers before the first frame; the page answers at once with its
/// current status, so content of a page out of view is hidden before anything is drawn.
/// </summary>
public abstract class TrackableHandler : Behaviour, ITrackableEventHandler
{
    protected TrackableBehaviour? mTrackableBehaviour;

    /// <summary>The image target's name, for log lines.</summary>
    protected string TrackableName => mTrackableBehaviour?.TrackableName ?? Name;

    protected override void Start() => RegisterWithTrackable();

    /// <summary>Found by the wide rule runs the found step, anything else the lost step.</summary>
    public virtual void OnTrackableStateChanged(TrackableStatus previousStatus, TrackableStatus newStatus)
    {
        if (TrackableStatusRules.IsFoundWide(newStatus))
        {
            OnTrackingFound();
        }
        else
        {
            OnTrackingLost();
        }
    }

    public abstract void OnTrackingFound();

    public abstract void OnTrackingLost();

    protected void RegisterWithTrackable()
    {
        mTrackableBehaviour = GetComponent<TrackableBehaviour>();
        if (mTrackableBehaviour is null)
        {
            Log.Warning($"{Name}: {GetType().Name} sits on an object without a trackable and will hear no statuses");
            return;
        }
        mTrackableBehaviour.RegisterTrackableEventHandler(this);
    }

    /// <summary>The wide rule with log lines; the lost line only when a tracked page loses its pose altogether.</summary>
    protected void DispatchWithStatusLines(TrackableStatus previousStatus, TrackableStatus newStatus)
    {
        if (TrackableStatusRules.IsFoundWide(newStatus))
        {
            LogFound();
            OnTrackingFound();
            return;
        }
        if (previousStatus == TrackableStatus.Tracked && newStatus == TrackableStatus.NoPose)
        {
            LogLost();
        }
        OnTrackingLost();
    }

    protected void LogFound() => Log.Debug($"Trackable {TrackableName} found");

    protected void LogLost() => Log.Debug($"Trackable {TrackableName} lost");

    /// <summary>A missing editor reference is a scene fault: say which one instead of failing later.</summary>
    protected void ReportMissing(object? reference, string field)
    {
        if (reference is null)
        {
            Log.Error($"{Name}: {GetType().Name}.{field} is not set in the scene");
        }
    }

    protected override void OnDestroy() => mTrackableBehaviour?.UnregisterTrackableEventHandler(this);
}
