using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours.Video;

/// <summary>Shows this object's picture exactly while a sound plays.</summary>
public sealed class ShowWHenPlay : Behaviour
{
    public AudioSource? audio;
    private Image? _image;

    // Set on waking as well: a scene activated in the background is drawn once before its starts and updates run, and
    // the picture, enabled in the scene file, would show then without its sound.
    protected override void Awake()
    {
        _image = GetComponent<Image>();
        Show();
    }

    protected override void Update() => Show();

    private void Show()
    {
        if (_image is not null)
        {
            _image.Enabled = audio is { isPlaying: true };
        }
    }
}
