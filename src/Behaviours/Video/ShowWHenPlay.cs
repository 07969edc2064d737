using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours.Video;

/// <summary>Shows this object's picture exactly while a sound plays.</summary>
public sealed class ShowWHenPlay : Behaviour
{
    public AudioSource? audio;
    private Image? _image;

    // Set on waking as well: the picture is enabled in the scene file, and the first frame is drawn before any update.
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
