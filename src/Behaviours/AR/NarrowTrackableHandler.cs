using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>
/// Shows the page's active renderers only while the page is seen directly: a page kept only by
/// extended tracking counts as lost, so its animation or sound does not run off screen.
/// </summary>
public abstract class NarrowTrackableHandler : TrackableHandler
{
    protected override void Start()
    {
        base.Start();
        OnTrackingLost();
    }

    public sealed override void OnTrackableStateChanged(TrackableStatus previousStatus, TrackableStatus newStatus)
    {
        if (TrackableStatusRules.IsFoundNarrow(newStatus))
        {
            OnTrackingFound();
        }
        else
        {
            OnTrackingLost();
        }
    }

    public sealed override void OnTrackingFound()
    {
        ContentSwitch.Set(SceneObject, true, ContentParts.Renderers, includeInactive: false);
        OnShown();
        LogFound();
    }

    public sealed override void OnTrackingLost()
    {
        ContentSwitch.Set(SceneObject, false, ContentParts.Renderers, includeInactive: false);
        OnHidden();
        LogLost();
    }

    protected abstract void OnShown();

    protected virtual void OnHidden()
    {
    }
}
