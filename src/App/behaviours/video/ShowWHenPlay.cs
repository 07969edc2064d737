/*
 * Each frame, copies whether the assigned sound is playing onto the enabled flag of the Image
 * found at start; with no sound assigned the picture stays hidden.
 */
using Trailbook.Engine.Audio;
using Trailbook.Engine.Objects;
using Trailbook.Engine.UI;

namespace Trailbook.Behaviours.Video;

/// <summary>Shows this object's picture exactly while a sound plays.</summary>
public sealed class ShowWHenPlay : Behaviour
{
    public AudioSource? audio;
    private Image? image;

    protected override void Start() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image is not null)
        {
            image.Enabled = audio is { isPlaying: true };
        }
    }
}
