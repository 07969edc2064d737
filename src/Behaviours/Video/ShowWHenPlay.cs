using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours.Video;

/// <summary>Shows this object's picture exactly while a sound plays.</summary>
public sealed class ShowWHenPlay : Behaviour
{
    public AudioSource? audio;
    private Image? _image;

    protected override void Start() => _image = GetComponent<Image>();

    protected override void Update()
    {
        if (_image is not null)
        {
            _image.Enabled = audio is { isPlaying: true };
        }
    }
}
