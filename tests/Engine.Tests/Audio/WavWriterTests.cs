/*
 * Checks how WavWriter trims silence from a clip and turns float samples into 16-bit ones, using
 * clips short enough to compare every sample.
 */
using System.Buffers.Binary;
using Trailbook.Engine.Audio;

namespace Trailbook.Engine.Tests.Audio;

public sealed class WavWriterTests
{
    [Fact]
    public void Trimming_keeps_the_samples_from_the_first_to_the_last_sound_and_nothing_of_silence()
    {
        var clip = AudioClip.FromSamples("rec", [0, 0, 0.1f, 0, -0.2f, 0, 0], 1, 8000);
        var trimmed = WavWriter.TrimSilence(clip, 0)!;
        var samples = new float[trimmed.Samples];
        trimmed.GetData(samples, 0);
        Assert.Equal([0.1f, 0, -0.2f], samples);
        Assert.Equal(8000, trimmed.Frequency);
        // A clip with no sound at all has nothing to keep, so the result is null and not an empty
        // clip.
        Assert.Null(WavWriter.TrimSilence(AudioClip.Create("silent", 100, 1, 8000), 0));
    }

    [Fact]
    public void Samples_are_scaled_truncated_and_clamped_to_16_bits()
    {
        // Scaling is by 32767 and drops the fraction: 0.5 gives 16383.5, stored as 16383. Values
        // beyond 1 are clamped to 32767 either way, and NaN becomes 0.
        var file = WavWriter.Encode(AudioClip.FromSamples("s", [0.5f, -0.5f, 1f, -1f, 3f, -7f, float.NaN, 0.99999f], 1, 44100));
        // The samples begin after the 44-byte header, two bytes each.
        var samples = Enumerable.Range(0, 8).Select(i => BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(44 + i * 2))).ToArray();
        Assert.Equal(new short[] { 16383, -16383, 32767, -32767, 32767, -32767, 0, 32766 }, samples);
    }
}
