using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;

namespace Trailbook.Behaviours.Objects;

/// <summary>Starts a background sound when created and keeps it silent while the marker object is on.</summary>
public sealed class SoundPlayOnObjectEnable : Behaviour
{
    public SceneObject? marker;
    public AudioSource? audioBG;

    protected override void Awake() => audioBG?.Play();

    protected override void Update()
    {
        if (audioBG is not null && marker is not null)
        {
            audioBG.mute = marker.ActiveSelf;
        }
    }
}
