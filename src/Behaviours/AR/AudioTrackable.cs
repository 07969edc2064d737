using Trailbook.Engine.Audio;

namespace Trailbook.AR;

/// <summary>Plays the audio source on its own object while the page is found and pauses it otherwise, so the sound goes on where it stopped.</summary>
public sealed class AudioTrackable : TrackableHandler
{
    public AudioSource? asource;

    protected override void Start()
    {
        asource = GetComponent<AudioSource>();
        ReportMissing(asource, nameof(asource));
        base.Start();
        asource?.Pause();
    }

    public override void OnTrackingFound() => asource?.Play();

    public override void OnTrackingLost() => asource?.Pause();
}
