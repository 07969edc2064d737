/*
 * Checks AudioFile against sound files whose decoded samples are known. WAV input is built in
 * memory by Wav, decoded, and read back through All as one interleaved float array, so each
 * expected value can be worked out from the bytes. The Ogg Vorbis test loads a recorded tone from
 * disk instead and checks ranges, because lossy coding gives no exact samples.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Trailbook.Engine.Audio;

namespace Trailbook.Engine.Tests.Audio;

public sealed class AudioDecodingTests
{
    /// <summary>
    /// Writes a 16-byte format chunk followed by the data chunk. The overall RIFF length stays 0,
    /// so these tests pass only while the decoder finds its chunks without that field.
    /// </summary>
    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool extraChunk = false)
    {
        using var s = new MemoryStream();
        using var w = new BinaryWriter(s);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (extraChunk)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The chunk announces 3 bytes but takes up 4, as RIFF pads odd chunks to an even
            // length. A reader that skips only 3 would miss "fmt ".
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 });
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write(format);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write(bits);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length);
        w.Write(data);
        return s.ToArray();
    }

    private static float[] All(AudioClip clip)
    {
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        return samples;
    }

    [Fact]
    public void Wav_files_of_each_sample_format_decode_to_the_same_float_samples()
    {
        // Little-endian pairs: 0x4000 is 16384 / 32768 = 0.5, 0xC000 is -0.5, 0x7FFF the largest
        // value and 0x8000 exactly -1. Four values over two channels make 2 samples per channel.
        var pcm16 = Wav(1, 2, 8000, 16, new byte[] { 0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F, 0x00, 0x80 }, extraChunk: true);
        var clip = AudioFile.Decode(pcm16, "stereo");
        Assert.Equal((2, 8000, 2), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(new[] { 0.5f, -0.5f, 32767 / 32768f, -1f }, All(clip));

        // 8-bit WAV samples are unsigned around 128, so 192 gives (192 - 128) / 128 = 0.5.
        Assert.Equal(new[] { 0.5f, -0.5f, 0f }, All(AudioFile.Decode(Wav(1, 1, 8000, 8, new byte[] { 192, 64, 128 }), "bytes")));
        Assert.Equal(new[] { 0.5f, -0.5f }, All(AudioFile.Decode(Wav(1, 1, 8000, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }), "24")));
        var floats = BitConverter.GetBytes(0.25f).Concat(BitConverter.GetBytes(-0.75f)).ToArray();
        Assert.Equal(new[] { 0.25f, -0.75f }, All(AudioFile.Decode(Wav(3, 1, 44100, 32, floats), "float")));
        // 4000 bytes are 2000 samples of 16 bits, which at 8000 per second last 0.25 s.
        Assert.Equal(0.25f, AudioFile.Decode(Wav(1, 1, 8000, 16, new byte[4000]), "quarter").Length);
    }

    [Theory]
    [InlineData("not a sound file at all")]
    [InlineData("RIFF\0\0\0\0WAVEfmt ")]
    [InlineData("OggS and then nothing sensible")]
    public void Bad_sound_files_are_refused_with_their_name(string content)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioFile.Decode(Encoding.ASCII.GetBytes(content), "broken"));
        Assert.Contains("broken", e.Message);
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_to_its_tone_in_the_left_channel_and_silence_in_the_right()
    {
        var clip = AudioFile.Load(Path.Combine(Folder(), "tone.ogg"));

        Assert.Equal((2, 22050), (clip.Channels, clip.Frequency));
        Assert.InRange(clip.Length, 0.49f, 0.51f);
        var samples = All(clip);
        // Even indexes are the left channel. Half a second at 22050 Hz is about 11025 samples a
        // channel, so after the first 2000 the rest is examined up to the end.
        var left = samples.Where((_, i) => i % 2 == 0).Skip(2000).Take(10000).ToArray();
        var right = samples.Where((_, i) => i % 2 == 1).Skip(2000).Take(10000).ToArray();
        Assert.InRange(left.Max(), 0.4f, 0.6f);
        Assert.InRange(left.Min(), -0.6f, -0.4f);
        Assert.True(right.All(s => MathF.Abs(s) < 0.05f));
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so tone.ogg is read from the source
    /// folder and not from the build output.
    /// </summary>
    private static string Folder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
