using Trailbook.Engine.Rendering;

namespace Trailbook.Engine.Video;

/// <summary>
/// Reads one video's frames in order. Used from one worker thread at a time; frame i is shown at
/// i / <see cref="FramesPerSecond"/> seconds.
/// </summary>
public interface IVideoDecoder : IDisposable
{
    int Width { get; }

    int Height { get; }

    double FramesPerSecond { get; }

    int FrameCount { get; }

    /// <summary>Decodes the next frame as RGBA, bottom row first; false after the last one.</summary>
    /// <exception cref="VideoDecodeException">the file stopped making sense</exception>
    bool ReadFrame(Color32[] pixels);

    /// <summary>Goes back to the first frame.</summary>
    void Rewind();
}
