using Trailbook.Engine.Audio;

namespace Trailbook.Engine.Video;

/// <summary>
/// A video asset: a file on disk that the world's decoder reads, or frames made in code, with the
/// sound that plays beside it (a sidecar file of the same base name; video files carry none here).
/// </summary>
public sealed class VideoClip
{
    private readonly Func<IVideoDecoder>? _makeDecoder;

    private VideoClip(string name, string? filePath, Func<IVideoDecoder>? makeDecoder, AudioClip? sound)
    {
        Name = name;
        FilePath = filePath;
        _makeDecoder = makeDecoder;
        Sound = sound;
    }

    public string Name { get; }

    /// <summary>The file the decoder opens; null for frames made in code.</summary>
    public string? FilePath { get; }

    public AudioClip? Sound { get; }

    public static VideoClip FromFile(string path, AudioClip? sound = null) =>
        new(Path.GetFileNameWithoutExtension(path), path, null, sound);

    public static VideoClip FromDecoder(string name, Func<IVideoDecoder> makeDecoder, AudioClip? sound = null) =>
        new(name, null, makeDecoder, sound);

    /// <exception cref="VideoDecodeException">the clip cannot be opened</exception>
    internal IVideoDecoder OpenDecoder(IVideoDecoderFactory? files)
    {
        if (_makeDecoder is not null)
        {
            return _makeDecoder();
        }
        if (files is null)
        {
            throw new VideoDecodeException($"video {Name}: no video decoder is installed");
        }
        return files.Open(FilePath!);
    }

    public override string ToString() => FilePath is null ? Name : $"{Name} ({FilePath})";
}
