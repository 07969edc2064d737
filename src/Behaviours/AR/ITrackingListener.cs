namespace Trailbook.AR;

/// <summary>
/// A behaviour that wants its page's found and lost steps without being a trackable handler
/// itself; a <see cref="TrackingForwarder"/> on the page calls it.
/// </summary>
public interface ITrackingListener
{
    void OnTrackingFound()
    {
    }

    void OnTrackingLost()
    {
    }
}
