/*
 * Walks the chunks of a RIFF/WAVE file held in memory and turns the sound data into float samples
 * for an AudioClip. Decode keeps the values of the latest format chunk and hands them to Samples
 * at the first data chunk, so nothing after that chunk is read. Samples refuses unsupported
 * channels, rates and encodings before it sizes its array. OggDecoder applies the same public
 * limits.
 */
using System.Buffers.Binary;

namespace Trailbook.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit float, also in the extensible format. The
/// header's rate and channels are checked before any buffer is made: a file claiming 1 Hz made a resampled copy of
/// gigabytes.
/// </summary>
public static class WavDecoder
{
    public const int MinRate = 1000;
    public const int MaxRate = 384_000;
    public const int MaxChannels = 16;

    private const ushort Pcm = 1;
    private const ushort Float = 3;
    private const ushort Extensible = 0xFFFE;

    public static bool Recognises(ReadOnlySpan<byte> head) =>
        head.Length >= 12 && head[..4].SequenceEqual("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8);

    public static AudioClip Decode(ReadOnlySpan<byte> file, string name)
    {
        if (!Recognises(file))
        {
            throw new InvalidDataException($"{name} is not a RIFF/WAVE file");
        }
        int? format = null, channels = null, rate = null, bits = null;
        // The first chunk follows "RIFF", a four-byte size and "WAVE". That size is not consulted;
        // the bytes present decide where the walk ends.
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            // A chunk claiming more than the file holds is cut to what is there, so a truncated
            // recording still plays: in a 1000-byte file, a data chunk at 36 yields at most 956
            // bytes.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4)), (uint)(file.Length - at - 8));
            var body = file.Slice(at + 8, size);
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                // A rate above the int range turns negative here and is refused by the minimum in
                // Samples.
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible form keeps the actual encoding in the first two bytes of its
                // sub-format, at offset 24. A chunk too short for that keeps the extensible code,
                // which Samples refuses.
                if (format == Extensible && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null)
                {
                    throw new InvalidDataException($"{name}: the data chunk comes before the format chunk");
                }
                return Samples(body, format.Value, channels!.Value, rate!.Value, bits!.Value, name);
            }
            // Chunks are padded to an even length and the size leaves the pad byte out: size 5
            // advances 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no {(format is null ? "format" : "data")} chunk (the file may be truncated)");
    }

    private static AudioClip Samples(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, string name)
    {
        if (channels is < 1 or > MaxChannels || rate is < MinRate or > MaxRate)
        {
            throw new InvalidDataException($"{name}: {channels} channels at {rate} Hz is not a sound this app plays ({MinRate} to {MaxRate} Hz, 1 to {MaxChannels} channels)");
        }
        var width = bits / 8;
        if (!(format == Pcm && width is 1 or 2 or 3 or 4) && !(format == Float && bits == 32))
        {
            throw new InvalidDataException($"{name}: WAV format {format} with {bits} bits is not supported (PCM 8/16/24/32 or float 32)");
        }
        // Bytes that do not fill a frame are dropped: 10 bytes of 16-bit stereo give 2 frames. The
        // checks above keep the divisor from being zero.
        var frames = data.Length / (width * channels);
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // Integers are divided by half their range, so the lowest value becomes -1. Eight-bit
            // samples are unsigned with silence at 128. The 24-bit case builds the value in the
            // top three bytes, then shifts right to carry the sign down: FF FF FF becomes -1, not
            // 16777215. Floats are taken as stored, without clamping.
            samples[i] = format == Float ? BinaryPrimitives.ReadSingleLittleEndian(s) : width switch
            {
                1 => (s[0] - 128) / 128f,
                2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                3 => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return AudioClip.FromSamples(name, samples, channels, rate);
    }
}
