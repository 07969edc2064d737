using Trailbook.Engine.Audio;

namespace Trailbook.AR;

/// <summary>Plays its sound from the start each time the page comes into direct view and stops it when the page goes.</summary>
public sealed class SoundTrackable : NarrowTrackableHandler
{
    public AudioSource? audioclip;

    protected override void Start()
    {
        ReportMissing(audioclip, nameof(audioclip));
        base.Start();
    }

    protected override void OnShown() => audioclip?.Play();

    protected override void OnHidden() => audioclip?.Stop();
}
