using Trailbook.Engine.Objects;
using Trailbook.Engine.Rendering;
using Trailbook.Engine.UI;
using Trailbook.Engine.Video;

namespace Trailbook.Behaviours.Video;

/// <summary>
/// Holds a video player to the play/pause button's choice every frame; the button's icon shows
/// what the next press will do.
/// </summary>
public sealed class VideoPlayPaused : Behaviour
{
    public VideoPlayer? vid;
    public bool isPlay = true;
    public Sprite? playSprite;
    public Sprite? pauseSprite;
    public Image? spriteContainer;

    public void ToogleVid()
    {
        isPlay = !isPlay;
        if (spriteContainer is not null)
        {
            spriteContainer.sprite = isPlay ? pauseSprite : playSprite;
        }
    }

    protected override void Update()
    {
        if (isPlay)
        {
            vid?.Play();
        }
        else
        {
            vid?.Pause();
        }
    }
}
