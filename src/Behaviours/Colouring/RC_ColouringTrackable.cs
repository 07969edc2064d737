using Trailbook.AR;
using Trailbook.Tracking.Sdk;

namespace Trailbook.Colouring;

/// <summary>
/// The colouring page's handler: shows the page's content while it is found and lets the camera
/// follow the raw measured pose meanwhile (smoothing would smear the captured colours). The model's
/// colours come back to life when the page is found anew; changes between found statuses, which
/// come often, and the page's loss leave a freeze as it is.
/// </summary>
public sealed class RC_ColouringTrackable : TrackableHandler
{
    public RC_Get_Texture? getTexture;
    public RegionCapture? regionCapture;

    private bool _found;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public override void OnTrackableStateChanged(TrackableStatus previousStatus, TrackableStatus newStatus) =>
        DispatchWithStatusLines(previousStatus, newStatus);

    public override void OnTrackingFound()
    {
        ContentSwitch.Set(SceneObject, true, ContentParts.PageContent);
        SetSmoothing(false);
        if (!_found)
        {
            if (getTexture is null)
            {
                WarnOnce(nameof(getTexture), $"{Name}: RC_ColouringTrackable.getTexture is not set in the scene");
            }
            else
            {
                getTexture.FreezeEnable = false;
            }
        }
        _found = true;
    }

    public override void OnTrackingLost()
    {
        ContentSwitch.Set(SceneObject, false, ContentParts.PageContent);
        SetSmoothing(true);
        _found = false;
    }

    private void SetSmoothing(bool enabled)
    {
        if (World.FindObjectOfType<ArCamera>()?.GetComponent<SmoothCamera>() is { } smoothing)
        {
            smoothing.Enabled = enabled;
        }
        else
        {
            WarnOnce(nameof(SmoothCamera), $"{Name}: no SmoothCamera on the AR camera; the camera pose is left as it is");
        }
    }

    private void WarnOnce(string reason, string line)
    {
        if (_warned.Add(reason))
        {
            Log.Warning(line);
        }
    }
}
