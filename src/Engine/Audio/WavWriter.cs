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

    /// <summary>
    /// The file's bytes: the 44-byte header, then each sample times 32767 truncated to 16 bits
    /// (samples beyond -1..1 are clamped, not wrapped; NaN is silence).
    /// </summary>
    public static byte[] Encode(AudioClip clip)
    {
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        var dataBytes = samples.Length * 2;
        var file = new byte[HeaderBytes + dataBytes];
        var span = file.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], file.Length - 8);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsNaN(samples[i]) ? 0 : Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + i * 2)..], (short)(s * 32767));
        }
        return file;
    }
}
