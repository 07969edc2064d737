using Trailbook.Tracking.Sdk;

namespace Trailbook.AR;

/// <summary>Shows the page's renderers, colliders and canvases while the page is found.</summary>
public class RevealTrackable : TrackableHandler
{
    public override void OnTrackableStateChanged(TrackableStatus previousStatus, TrackableStatus newStatus) =>
        DispatchWithStatusLines(previousStatus, newStatus);

    public override void OnTrackingFound() => ContentSwitch.Set(SceneObject, true, ContentParts.PageContent);

    public override void OnTrackingLost() => ContentSwitch.Set(SceneObject, false, ContentParts.PageContent);
}
