using Trailbook.Engine;
using Trailbook.Engine.Video;

namespace Trailbook.Desktop.Video;

/// <summary>Opens the video files of a world's players with OpenCV.</summary>
public sealed class OpenCvVideoDecoders : IVideoDecoderFactory
{
    public IVideoDecoder Open(string path) => OpenCvVideoDecoder.Open(path);

    public static void Install(World world) => world.AddService<IVideoDecoderFactory>(new OpenCvVideoDecoders());
}
