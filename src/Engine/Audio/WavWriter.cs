using System.Buffers.Binary;
using Trailbook.Engine.Storage;

namespace Trailbook.Engine.Audio;

/// <summary>
/// Writes clips as 16-bit PCM RIFF/WAVE files, whole (a failed write leaves an older file as it
/// was), and trims the silence around a recording.
/// </summary>
public static class WavWriter
{
    public const int HeaderBytes = 44;

    /// <summary>
    /// A new clip holding the samples from the first to the last one louder than
    /// <paramref name="threshold"/>; null when none is.
    /// </summary>
    public static AudioClip? TrimSilence(AudioClip clip, float threshold)
    {
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        var first = Array.FindIndex(samples, s => Math.Abs(s) > threshold);
        if (first < 0)
        {
            return null;
        }
        var last = Array.FindLastIndex(samples, s => Math.Abs(s) > threshold);
        var from = first / clip.Channels * clip.Channels;
        var to = (last / clip.Channels + 1) * clip.Channels;
        return AudioClip.FromSamples(clip.Name, samples.AsSpan(from, to - from), clip.Channels, clip.Frequency);
    }

    /// <summary>Writes the clip to <paramref name="path"/>, creating its folder.</summary>
    public static void Save(string path, AudioClip clip) => AtomicFile.WriteAllBytes(path, Encode(clip));

    /// <summary>The file's bytes: the header, then each sample as 16-bit PCM (<see cref="Pcm16"/>).</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        return Encode(samples, clip.Channels, clip.Frequency);
    }

    /// <summary>A 16-bit PCM file of interleaved <paramref name="samples"/> (-1..1).</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var file = new byte[HeaderBytes + samples.Length * 2];
        WriteHeader(file, channels, frequency, samples.Length * 2L);
        WriteSamples(samples, file.AsSpan(HeaderBytes));
        return file;
    }

    /// <summary>
    /// The 44-byte header of a 16-bit PCM file holding <paramref name="dataBytes"/> of samples. The sizes the format
    /// can hold end at 4 GiB; a longer recording keeps that figure rather than wrapping round.
    /// </summary>
    public static void WriteHeader(Span<byte> header, int channels, int frequency, long dataBytes)
    {
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)Math.Min(uint.MaxValue, dataBytes + HeaderBytes - 8));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)Math.Min(uint.MaxValue, dataBytes));
    }

    /// <summary>Each sample as two little-endian bytes of 16-bit PCM.</summary>
    public static void WriteSamples(ReadOnlySpan<float> samples, Span<byte> into)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(into[(i * 2)..], Pcm16(samples[i]));
        }
    }

    /// <summary>A sample times 32767, rounded to the nearest step; beyond -1..1 clamped, not wrapped; NaN is silence.</summary>
    public static short Pcm16(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
}
