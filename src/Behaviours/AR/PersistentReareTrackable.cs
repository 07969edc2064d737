namespace Trailbook.AR;

/// <summary>
/// Persistent content that stays in the scene from the start and whose sound pauses whenever its
/// page is lost, floating or not; each found status plays the sound again.
/// </summary>
public sealed class PersistentReareTrackable : PersistentTrackable
{
    protected override void PlayOnFound() => audioSource?.Play();

    protected override void OnLost()
    {
        if (MayFloat && !isPersistent)
        {
            Float();
            return;
        }
        audioSource?.Pause();
    }

    protected override void HandOverTo(PersistentObjectManager manager) => manager.Initialize(this);
}
