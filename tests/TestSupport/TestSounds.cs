/*
 * Builds a WAV file in memory, field by field, with its sizes worked out from the frame count.
 */
namespace Trailbook.TestSupport;

public static class TestSounds
{
    /// <summary>A mono 8-bit PCM WAV of silence whose header claims <paramref name="rate"/> Hz, whatever that is.</summary>
    public static byte[] SilentWav(int rate, int frames)
    {
        using var memory = new MemoryStream();
        using (var file = new BinaryWriter(memory, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            file.Write("RIFF"u8);
            // Counts the bytes after this field: 4 for WAVE, 24 for the fmt chunk, 8 for the data
            // header, then one a frame; 100 frames give 136.
            file.Write(36 + frames);
            file.Write("WAVEfmt "u8);
            file.Write(16);
            file.Write((short)1);
            file.Write((short)1);
            file.Write(rate);
            file.Write(rate);
            file.Write((short)1);
            file.Write((short)8);
            file.Write("data"u8);
            file.Write(frames);
            file.Write(new byte[frames]);
        }
        return memory.ToArray();
    }
}
