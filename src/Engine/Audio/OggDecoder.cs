/*
 * Decodes a whole Ogg Vorbis stream into one AudioClip, under the channel and rate limits
 * WavDecoder sets; the listed decoding failures leave as InvalidDataException naming the sound.
 */
using NVorbis;

namespace Trailbook.Engine.Audio;

/// <summary>Reads Ogg Vorbis files into clips.</summary>
public static class OggDecoder
{
    /// <summary>
    /// Tests just the container's marker, so Ogg files holding another codec pass too.
    /// </summary>
    public static bool Recognises(ReadOnlySpan<byte> head) => head.Length >= 4 && head[..4].SequenceEqual("OggS"u8);

    public static AudioClip Decode(Stream stream, string name)
    {
        try
        {
            // The stream stays open for the caller to dispose.
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            if (reader.Channels is < 1 or > WavDecoder.MaxChannels || reader.SampleRate is < WavDecoder.MinRate or > WavDecoder.MaxRate)
            {
                // Caught below as well, so the message gains the file's name.
                throw new InvalidDataException($"{reader.Channels} channels at {reader.SampleRate} Hz is not a sound this app plays");
            }
            var samples = new List<float>();
            var buffer = new float[4096 * Math.Max(1, reader.Channels)];
            int read;
            // The count is in floats over all channels, not frames; zero marks the end.
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, read));
            }
            return AudioClip.FromSamples(name, samples.ToArray(), reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or InvalidDataException or EndOfStreamException or IndexOutOfRangeException)
        {
            throw new InvalidDataException($"{name} is not a readable Ogg Vorbis file: {e.Message}", e);
        }
    }
}
