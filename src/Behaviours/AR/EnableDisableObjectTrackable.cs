using System.Collections;
using Trailbook.Engine.Objects;

namespace Trailbook.AR;

/// <summary>
/// Sets an object's active flag from the page's status: shown while found by default, the other
/// way round with <see cref="enableState"/> false, or hidden at the first found status and never
/// shown again with <see cref="disableForever"/>.
/// </summary>
public sealed class EnableDisableObjectTrackable : TrackableHandler
{
    public bool enableState = true;
    public bool disableForever;
    public SceneObject? objectToTrigger;

    protected override void Start()
    {
        if (objectToTrigger is null && Transform.ChildCount > 0)
        {
            objectToTrigger = Transform.GetChild(0).SceneObject;
        }
        ReportMissing(objectToTrigger, nameof(objectToTrigger));
        base.Start();
        OnTrackingLost();
    }

    public override void OnTrackingFound() => StartRoutine(FoundRoutine());

    public override void OnTrackingLost() => StartRoutine(LostRoutine());

    private IEnumerator FoundRoutine()
    {
        objectToTrigger?.SetActive(!disableForever && enableState);
        yield return null;
    }

    private IEnumerator LostRoutine()
    {
        if (!disableForever)
        {
            objectToTrigger?.SetActive(!enableState);
        }
        yield return null;
    }
}
