/*
 * Checks WavWriter at three levels: trimming a clip, encoding samples to 16-bit PCM, and writing
 * the header on its own. Encoded bytes are read back either raw, with little-endian reads at fixed
 * offsets, or through WavDecoder, so both the exact numbers and the round trip are pinned.
 */
using System.Buffers.Binary;
using Trailbook.Engine.Audio;

namespace Trailbook.Engine.Tests.Audio;

public sealed class WavWriterTests
{
    [Fact]
    public void Trimming_keeps_the_samples_from_the_first_to_the_last_sound_and_nothing_of_silence()
    {
        // With threshold 0, samples 2 to 4 remain: the zero between the two sounds stays, while
        // the two zeros at either end go. A clip with no sound gives null rather than an empty
        // clip.
        var clip = AudioClip.FromSamples("rec", [0, 0, 0.1f, 0, -0.2f, 0, 0], 1, 8000);
        var trimmed = WavWriter.TrimSilence(clip, 0)!;
        var samples = new float[trimmed.Samples];
        trimmed.GetData(samples, 0);
        Assert.Equal([0.1f, 0, -0.2f], samples);
        Assert.Equal(8000, trimmed.Frequency);
        Assert.Null(WavWriter.TrimSilence(AudioClip.Create("silent", 100, 1, 8000), 0));
    }

    [Fact]
    public void Samples_are_scaled_rounded_and_clamped_to_16_bits()
    {
        // The scale is 32767, so 0.25 gives 8191.75 and rounds to 8192, and -1 gives -32767.
        // Values beyond ±1 are clamped and NaN becomes 0.
        var file = WavWriter.Encode(AudioClip.FromSamples("s", [0.25f, -0.25f, 0.00002f, 1f, -1f, 3f, -7f, float.NaN, 0.99999f], 1, 44100));
        var samples = Enumerable.Range(0, 9).Select(i => BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + i * 2))).ToArray();
        Assert.Equal(new short[] { 8192, -8192, 1, 32767, -32767, 32767, -32767, 0, 32767 }, samples);
    }

    [Fact]
    public void A_file_reads_back_as_the_clip_it_was_made_from()
    {
        float[] written = [0.5f, -0.25f, 0.125f, -1f, 0, 0.75f];

        var clip = WavDecoder.Decode(WavWriter.Encode(written, channels: 2, frequency: 22050), "back");

        var read = new float[clip.Samples * clip.Channels];
        clip.GetData(read, 0);
        Assert.Equal((2, 22050, 3), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.All(written.Zip(read), pair => Assert.Equal(pair.First, pair.Second, 1e-4f));
    }

    /// <summary>
    /// The RIFF size is the data plus 36, so 1000 gives 1036. 5 GiB does not fit in 32 bits, so
    /// both sizes stop at uint.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(1_000L, 1_036u, 1_000u)]
    [InlineData(5L << 30, uint.MaxValue, uint.MaxValue)]
    public void The_header_gives_the_sizes_and_caps_them_at_what_the_format_holds(long dataBytes, uint riffSize, uint dataSize)
    {
        var header = new byte[WavWriter.HeaderBytes];

        WavWriter.WriteHeader(header, channels: 2, frequency: 48000, dataBytes);

        Assert.Equal((riffSize, dataSize), (BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(4)), BinaryPrimitives.ReadUInt32LittleEndian(header.AsSpan(40))));
        // 48000 frames of 2 channels at 2 bytes make 192000 bytes a second and 4 bytes a frame.
        Assert.Equal((192_000, (short)4), (BinaryPrimitives.ReadInt32LittleEndian(header.AsSpan(28)), BinaryPrimitives.ReadInt16LittleEndian(header.AsSpan(32))));
    }
}
