/*
 * Builds WAV files in memory for the upload tests. Chunk wraps data in an id and a length,
 * FormatChunk fills in the audio format, and Riff joins chunks under the file header; Pcm combines
 * them into a valid silent file, while tests call the parts directly to build damaged ones.
 */
using System.Buffers.Binary;
using System.Text;

namespace Trailbook.ContentServer.Tests;

/// <summary>Small 16-bit mono PCM WAV files built from RIFF chunks.</summary>
internal static class TestWave
{
    /// <summary>
    /// Each sample takes 2 bytes, so 1,000 samples give 12 + 24 + 8 + 2,000 = 2,044 bytes.
    /// </summary>
    public static byte[] Pcm(int samples) => Riff(FormatChunk(16), Chunk("data", new byte[samples * 2]));

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var riff = new byte[12 + body.Length];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(riff, 0);
        // The RIFF length leaves out the first 8 bytes but counts the 4 of "WAVE".
        BinaryPrimitives.WriteUInt32LittleEndian(riff.AsSpan(4), (uint)(4 + body.Length));
        Encoding.ASCII.GetBytes("WAVE").CopyTo(riff, 8);
        body.CopyTo(riff, 12);
        return riff;
    }

    public static byte[] FormatChunk(int size)
    {
        var format = new byte[size];
        // Below 16 bytes the fields do not fit, so the chunk stays zeroed and serves as a format
        // that is too short.
        if (size >= 16)
        {
            // The fields in order: PCM, 1 channel, 16,000 samples a second, 32,000 bytes a second
            // (16,000 × 2), 2 bytes a frame, 16 bits a sample.
            BinaryPrimitives.WriteUInt16LittleEndian(format, 1);
            BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(2), 1);
            BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(4), 16_000);
            BinaryPrimitives.WriteUInt32LittleEndian(format.AsSpan(8), 32_000);
            BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(12), 2);
            BinaryPrimitives.WriteUInt16LittleEndian(format.AsSpan(14), 16);
        }

        return Chunk("fmt ", format);
    }

    public static byte[] Chunk(string id, byte[] data)
    {
        // RIFF chunks start at even offsets, so odd data gets a padding byte that the length field
        // does not count: 33 bytes occupy 8 + 33 + 1 = 42.
        var chunk = new byte[8 + data.Length + (data.Length & 1)];
        Encoding.ASCII.GetBytes(id).CopyTo(chunk, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(chunk.AsSpan(4), (uint)data.Length);
        data.CopyTo(chunk, 8);
        return chunk;
    }
}
