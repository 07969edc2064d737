using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;

namespace Trailbook.AR;

/// <summary>Shows its badge while a page's sound plays, so a visitor with the sound down knows there is something to hear.</summary>
public sealed class SoundIndicator : Behaviour
{
    public AudioSource? source;
    public SceneObject? badge;

    protected override void Update()
    {
        var playing = source is { isPlaying: true, mute: false };
        if (badge is not null && badge.ActiveSelf != playing)
        {
            badge.SetActive(playing);
        }
    }
}
