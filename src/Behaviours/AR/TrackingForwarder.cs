namespace Trailbook.AR;

/// <summary>
/// Hands the page's found and lost steps (wide rule, the registration-time report included) to
/// every <see cref="ITrackingListener"/> on the page's object and below it, inactive ones too.
/// </summary>
public sealed class TrackingForwarder : TrackableHandler
{
    public override void OnTrackingFound()
    {
        foreach (var listener in GetComponentsInChildren<ITrackingListener>(includeInactive: true))
        {
            listener.OnTrackingFound();
        }
    }

    public override void OnTrackingLost()
    {
        foreach (var listener in GetComponentsInChildren<ITrackingListener>(includeInactive: true))
        {
            listener.OnTrackingLost();
        }
    }
}
