using Trailbook.Engine.Rendering;

namespace Trailbook.Tracking.Runtime;

/// <summary>A camera frame made ready for the video texture: bottom row first, opaque RGBA.</summary>
public sealed class ConvertedImage
{
    public ConvertedImage(Color32[] pixels, int width, int height, TimeSpan timestamp)
    {
        Pixels = pixels;
        Width = width;
        Height = height;
        Timestamp = timestamp;
    }

    public Color32[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    public TimeSpan Timestamp { get; }
}
