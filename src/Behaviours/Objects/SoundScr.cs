using Trailbook.AR;
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>
/// Plays the sound on its object while its page is found and pauses it when the page is lost;
/// a <see cref="TrackingForwarder"/> on the page brings it the statuses.
/// </summary>
public sealed class SoundScr : Behaviour, ITrackingListener
{
    public void OnTrackingFound() => GetComponent<AudioSource>()?.Play();

    public void OnTrackingLost() => GetComponent<AudioSource>()?.Pause();
}
