using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Video;

/// <summary>
/// Frames made in code for tests without video files: frame i is one colour whose red channel is
/// i modulo 256 and whose green channel is the whole second it belongs to, times 10.
/// </summary>
public sealed class SyntheticVideoDecoder(int width, int height, double framesPerSecond, int frameCount) : IVideoDecoder
{
    private int _next;

    public int Width => width;

    public int Height => height;

    public double FramesPerSecond => framesPerSecond;

    public int FrameCount => frameCount;

    /// <summary>The frame a pixel of this decoder's picture came from, modulo 256.</summary>
    public static int FrameOf(Color32 pixel) => pixel.R;

    public static Color32 ColourOf(int frame, double framesPerSecond) =>
        new((byte)(frame % 256), (byte)((int)(frame / framesPerSecond) * 10 % 256), 255);

    public bool ReadFrame(Color32[] pixels)
    {
        if (_next >= frameCount)
        {
            return false;
        }
        Array.Fill(pixels, ColourOf(_next, framesPerSecond), 0, width * height);
        _next++;
        return true;
    }

    public void Rewind() => _next = 0;

    public void Dispose()
    {
    }
}
