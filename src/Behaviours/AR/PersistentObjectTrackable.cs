using Trailbook.Engine.Objects;

namespace Trailbook.AR;

/// <summary>
/// Persistent content that is hidden until its page is first found and whose sound keeps playing
/// while it floats.
/// </summary>
public sealed class PersistentObjectTrackable : PersistentTrackable
{
    protected override void OnStartHide(SceneObject content) => content.SetActive(false);

    protected override void PlayOnFound()
    {
        if (audioSource is { isPlaying: false })
        {
            audioSource.Play();
        }
    }

    protected override void OnLost()
    {
        if (isPersistent)
        {
            return;
        }
        if (MayFloat)
        {
            Float();
            return;
        }
        audioSource?.Pause();
    }

    protected override void HandOverTo(PersistentObjectManager manager) => manager.Initialize(this);
}
