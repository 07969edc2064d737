namespace Trailbook.Engine.Video;

/// <summary>Opens video files; a backend registers one as a world service.</summary>
public interface IVideoDecoderFactory
{
    /// <exception cref="VideoDecodeException">the file is missing or nothing here decodes it</exception>
    IVideoDecoder Open(string path);
}
