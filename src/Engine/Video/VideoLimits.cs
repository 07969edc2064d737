namespace Trailbook.Engine.Video;

/// <summary>The largest video frame the app decodes, for films and for a video file standing in for the camera alike.</summary>
public static class VideoLimits
{
    public const int MaxWidth = 3840;

    public const int MaxHeight = 2160;

    public const long MaxFramePixels = (long)MaxWidth * MaxHeight;
}
