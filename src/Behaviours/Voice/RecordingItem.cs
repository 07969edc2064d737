using Trailbook.Engine.Audio;
using Trailbook.Engine.Rendering;

namespace Trailbook.Voice;

/// <summary>One message slot: the visitor's own clip, the clip the scene placed, and a picture.</summary>
public sealed class RecordingItem
{
    public AudioClip? mainSoundclip;
    public AudioClip? fixedSoundclip;
    public Texture2D? mainPicture;

    public AudioClip? Clip(bool isFixed) => isFixed ? fixedSoundclip : mainSoundclip;

    public void SetClip(bool isFixed, AudioClip? clip)
    {
        if (isFixed)
        {
            fixedSoundclip = clip;
        }
        else
        {
            mainSoundclip = clip;
        }
    }
}
